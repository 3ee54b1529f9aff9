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

    /// <summary>The finger that pressed the button and has not let go yet, if any: its release's click is no second press.</summary>
    private int? _pressingFinger;

    /// <summary>Raised presses, for the dump and tests.</summary>
    public int Presses { get; private set; }

    protected override void Awake()
    {
        // Enter or Space on the focused button arrive as its click; a finger's click follows its own press.
        GetComponent<Button>()?.onClick.AddListener(() =>
        {
            if (_pressingFinger == null) OnPointerDown();
        });
    }

    protected override void Update()
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                // Its click, if the release made one, came before this pass; one that made none (the finger
                // slid off, or the button was waiting) leaves nothing behind to swallow a later key press.
                if (touch.FingerId == _pressingFinger) _pressingFinger = null;
                continue;
            }
            if (touch.Phase != TouchPhase.Began) continue;
            if (World.Ui.Raycast(touch.Position)?.GetComponentInParent<ClawCraneButton>() != this) continue;
            _pressingFinger = touch.FingerId;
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
