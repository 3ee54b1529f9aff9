namespace Quarrant.Engine.Rendering;

/// <summary>
/// Plays named states. Drawing code reads <see cref="State"/> and <see cref="StateTime"/> to animate;
/// triggers move to the state that the trigger names unless a transition says otherwise.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, string> _transitions = new();

    public string State { get; private set; } = "";
    public float StateTime { get; private set; }
    public string LastTrigger { get; private set; } = "";

    public void Play(string state)
    {
        State = state;
        StateTime = 0f;
    }

    public void AddTrigger(string trigger, string toState) => _transitions[trigger] = toState;

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        Play(_transitions.TryGetValue(trigger, out var to) ? to : trigger);
    }

    protected override void Update() => StateTime += Time.deltaTime;

    protected override void OnCloned(Component original) =>
        _transitions = new Dictionary<string, string>(_transitions);
}
