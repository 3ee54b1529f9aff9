using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Services;

/// <summary>Keeps a notice up for a while on the real clock (a paused game still shows it), then fades it out and removes it.</summary>
public sealed class NoticePlate : Behaviour
{
    public const float ShowSeconds = 6f;
    public const float FadeSeconds = 0.6f;

    public CanvasGroup? group;
    public float shownFor;

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        if (group != null) group.alpha = Math.Clamp((ShowSeconds + FadeSeconds - shownFor) / FadeSeconds, 0f, 1f);
        if (shownFor >= ShowSeconds + FadeSeconds) Destroy(GameObject);
    }
}
