using System.Collections;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Rewards;

/// <summary>
/// Presents a prize won in a minigame: the window opens, the prize flies from where it is to the window's
/// target (taking the target's rotation and scale), plays its reward animation, and a shine fades in with
/// flares. The window stays until <see cref="Hide"/>, which puts the prize back exactly as it was and calls
/// the action the presentation was started with. The minigames of a scene share one window.
/// </summary>
public sealed class RewardWindow : Behaviour
{
    public UiEvent onShown = new();
    public UiEvent onRewardAnimation = new();
    /// <summary>Where the prize flies to: its place, rotation and local scale are the prize's final pose.</summary>
    public RectTransform? rewardTargetPosition;
    public float moveDuration = 0.5f;
    public float animationDuration = 0.25f;
    /// <summary>The window: opaque and catching touches while shown.</summary>
    public CanvasGroup? group;
    public CanvasGroup? shineGroup;
    public float shineGroupAppearDuration = 0.5f;
    public GameObject? flares;
    /// <summary>The window's way out; the keyboard focus goes to it as the window opens.</summary>
    public Button? closeButton;
    /// <summary>Plays the prize fanfare as the prize arrives.</summary>
    public AudioSource? fanfare;

    public GameObject? rewardObject;
    public Coroutine? rewardCoroutine;
    public Vector2 initialRewardPosition;
    public float initialRewardRotation;
    public Vector3 initialRewardScale = Vector3.One;
    public Transform? initialRewardObjectParent;
    public Action? onComplete;

    /// <summary>True while a presentation runs (flight, reward animation, shine).</summary>
    public bool IsPresenting => rewardCoroutine is { IsFinished: false };
    /// <summary>True from a presentation's start until <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        if (fanfare != null && Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off) fanfare.Enabled = false;
        if (group != null) SetGroup(group, 0f, false);
        if (shineGroup != null) SetGroup(shineGroup, 0f, false);
    }

    /// <summary>Starts presenting <paramref name="prize"/>; ignored (and its action never called) while a presentation runs.</summary>
    public void ShowReward(GameObject prize, Action? complete)
    {
        if (IsPresenting || prize == null) return;
        onShown.Invoke();
        rewardObject = prize;
        IsShown = true;
        if (group != null) SetGroup(group, 1f, true);
        if (closeButton != null && World.Ui.Focus.IsVisible) World.Ui.Focus.Set(closeButton);
        onComplete = complete;
        rewardCoroutine = StartCoroutine(Present(prize));
    }

    private IEnumerator Present(GameObject prize)
    {
        flares?.SetActive(false);
        var rect = prize.GetComponent<RectTransform>();
        initialRewardObjectParent = prize.Transform.Parent;
        initialRewardScale = prize.Transform.LocalScale;
        if (rect != null)
        {
            ScreenPlace.Reparent(rect, Transform);
            if (rewardTargetPosition != null) prize.Transform.SetSiblingIndex(ScreenPlace.SiblingIndex(rewardTargetPosition.Transform) + 1);
            initialRewardPosition = ScreenPlace.Centre(rect);
        }
        initialRewardRotation = prize.Transform.Rotation;

        var ratio = 0f;
        while (ratio < 1f)
        {
            ratio += moveDuration > 0 ? Time.deltaTime / moveDuration : 1f;
            var k = MathF.Min(ratio, 1f);
            if (rewardTargetPosition != null)
            {
                if (rect != null) ScreenPlace.MoveCentre(rect, initialRewardPosition + (ScreenPlace.Centre(rewardTargetPosition) - initialRewardPosition) * k);
                prize.Transform.Rotation = TurnTowards(initialRewardRotation, rewardTargetPosition.Transform.Rotation, k);
                prize.Transform.LocalScale = initialRewardScale + (rewardTargetPosition.Transform.LocalScale - initialRewardScale) * k;
            }
            yield return null;
        }

        onRewardAnimation.Invoke();
        fanfare?.PlayOneShot(SoundBank.Prize());
        prize.GetComponent<Animator>()?.Play("Get reward");
        yield return new WaitForSeconds(animationDuration);

        flares?.SetActive(true);
        if (shineGroup != null) yield return ChangeVisibility(shineGroup, shineGroupAppearDuration, true);
        rewardCoroutine = null;
    }

    /// <summary>Closes the window and puts the prize back where, and as, it was; then calls the presentation's action.</summary>
    public void Hide()
    {
        if (rewardCoroutine != null) StopCoroutine(rewardCoroutine);
        rewardCoroutine = null;
        IsShown = false;
        if (group != null) SetGroup(group, 0f, false);
        if (shineGroup != null) StartCoroutine(ChangeVisibility(shineGroup, 0f, false));
        if (rewardObject.Exists())
        {
            var prize = rewardObject!;
            var rect = prize.GetComponent<RectTransform>();
            if (rect != null && initialRewardObjectParent != null) ScreenPlace.Reparent(rect, initialRewardObjectParent);
            else if (initialRewardObjectParent != null) prize.Transform.SetParent(initialRewardObjectParent, true);
            if (rect != null) ScreenPlace.MoveCentre(rect, initialRewardPosition);
            prize.Transform.Rotation = initialRewardRotation;
            prize.Transform.LocalScale = initialRewardScale;
            prize.GetComponent<Animator>()?.Play("Idle");
        }
        // The action stays: a second Hide calls it again.
        onComplete?.Invoke();
    }

    /// <summary>
    /// Fades a group in (<paramref name="state"/> true) or out over <paramref name="duration"/> seconds, catching
    /// touches while shown; with no duration it is there or gone at once.
    /// </summary>
    public IEnumerator ChangeVisibility(CanvasGroup target, float duration, bool state)
    {
        target.blocksRaycasts = state;
        target.interactable = state;
        var ratio = 0f;
        while (true)
        {
            if (ratio >= 1f || duration <= 0f)
            {
                target.alpha = state ? 1f : 0f;
                yield break;
            }
            ratio += Time.deltaTime / duration;
            var k = MathF.Min(ratio, 1f);
            target.alpha = state ? k : 1f - k;
            yield return null;
        }
    }

    private static void SetGroup(CanvasGroup g, float alpha, bool blocking)
    {
        g.alpha = alpha;
        g.blocksRaycasts = blocking;
        g.interactable = blocking;
    }

    /// <summary>The shorter way round from one angle to another, a share <paramref name="k"/> of it.</summary>
    private static float TurnTowards(float from, float to, float k)
    {
        var d = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + d * k;
    }
}
