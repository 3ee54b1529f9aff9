using System.Collections;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>
/// A big arcade button: a finger going down on it presses it (not its release), it shows pressed for a
/// frame and raises <see cref="onClick"/>; a press while it is still coming back up is ignored. The keyboard
/// presses it through the button on the same object.
/// </summary>
public sealed class ClawCraneButton : Behaviour
{
    public Animator? animator;
    public UiEvent onClick = new();
    /// <summary>The step that lets the button come back up, while it runs.</summary>
    public Coroutine? back;

    private bool _pressedByFinger;

    /// <summary>Raised presses, for the dump and tests.</summary>
    public int Presses { get; private set; }

    protected override void Awake()
    {
        // Enter or Space on the focused button arrive as its click; a finger's click follows its own press.
        GetComponent<Button>()?.onClick.AddListener(() =>
        {
            if (_pressedByFinger) _pressedByFinger = false;
            else OnPointerDown();
        });
    }

    protected override void Update()
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase != TouchPhase.Began) continue;
            if (World.Ui.Raycast(touch.Position)?.GetComponentInParent<ClawCraneButton>() != this) continue;
            _pressedByFinger = true;
            OnPointerDown();
        }
    }

    public void OnPointerDown()
    {
        if (back is { IsFinished: false }) return;
        animator?.SetTrigger("Pressed");
        Presses++;
        onClick.Invoke();
        back = StartCoroutine(Release());
    }

    private IEnumerator Release()
    {
        yield return null;
        animator?.SetTrigger("Normal");
    }

    protected override void OnCloned(Component original) => onClick = new UiEvent();
}
