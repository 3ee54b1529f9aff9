using System.Collections;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Rewards;

/// <summary>
/// Shows a prize for a moment: the card springs up into place while the backdrop fades in (blocking
/// touches) over <see cref="fadeDuration"/> seconds, both stay <see cref="holdDuration"/> seconds, and fade
/// out together, releasing the screen. Hidden when the scene starts; showing it again while it shows
/// starts over.
/// </summary>
public sealed class PrizeDisplay : Behaviour
{
    /// <summary>The backdrop.</summary>
    public CanvasGroup? group;
    /// <summary>The card with the prize: opaque while it shows, faded out with the backdrop.</summary>
    public CanvasGroup? cardGroup;
    public RectTransform? card;
    /// <summary>How far below its place the card starts its spring.</summary>
    public float popDistance = 140f;
    public float fadeDuration = 0.5f;
    public float holdDuration = 1.5f;
    public float popDuration = 0.4f;
    /// <summary>Switched on with each showing (sparkles around the prize), off when it is gone.</summary>
    public Behaviour? spawner;
    public AudioSource? fanfare;

    private Coroutine? _showing;
    private Vector2 _cardPlace;

    public bool IsShowing => _showing is { IsFinished: false };

    protected override void Awake()
    {
        if (fanfare != null && Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off) fanfare.Enabled = false;
        if (card != null) _cardPlace = card.AnchoredPosition;
        SetShown(0f, false);
        if (spawner != null) spawner.Enabled = false;
    }

    public void Show()
    {
        if (_showing != null) StopCoroutine(_showing);
        _showing = StartCoroutine(Showing());
    }

    private IEnumerator Showing()
    {
        fanfare?.PlayOneShot(SoundBank.Prize());
        if (spawner != null)
        {
            spawner.Enabled = false;
            spawner.Enabled = true;
        }
        if (cardGroup != null) cardGroup.alpha = 1f;
        var t = 0f;
        SetBackdrop(0f, true);
        while (t < fadeDuration || t < popDuration)
        {
            t += Time.deltaTime;
            SetBackdrop(Math.Min(1f, t / Math.Max(fadeDuration, 1e-4f)), true);
            if (card != null)
                card.AnchoredPosition = _cardPlace - new Vector2(0, popDistance * (1f - BackOut(Math.Min(1f, t / Math.Max(popDuration, 1e-4f)))));
            yield return null;
        }
        if (card != null) card.AnchoredPosition = _cardPlace;
        SetBackdrop(1f, true);
        yield return new WaitForSeconds(holdDuration);
        yield return Fade(1f, 0f);
        if (spawner != null) spawner.Enabled = false;
        SetShown(0f, false);
    }

    private IEnumerator Fade(float from, float to)
    {
        var t = 0f;
        SetShown(from, true);
        while (t < fadeDuration)
        {
            t += Time.deltaTime;
            SetShown(from + (to - from) * Math.Min(1f, t / fadeDuration), true);
            yield return null;
        }
        SetShown(to, to > 0f);
    }

    /// <summary>Backdrop and card alike (the way out).</summary>
    private void SetShown(float alpha, bool blocking)
    {
        SetBackdrop(alpha, blocking);
        if (cardGroup != null) cardGroup.alpha = alpha;
    }

    private void SetBackdrop(float alpha, bool blocking)
    {
        if (group == null) return;
        group.alpha = alpha;
        group.blocksRaycasts = blocking;
        group.interactable = blocking;
    }

    /// <summary>Overshoots a little and settles: a pop.</summary>
    private static float BackOut(float t)
    {
        const float s = 1.7f;
        var u = t - 1f;
        return 1f + u * u * ((s + 1f) * u + s);
    }
}
