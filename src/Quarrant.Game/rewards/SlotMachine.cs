using System.Collections;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The ball machine: a play lifts the balls' gravity and shakes them with a few random pushes while they
/// rattle, draws one prize with equal odds (raising <see cref="onPrizeDrawn"/>), lets the balls fall back, drops the prize along its path with a
/// shadow under it, raises <see cref="onRewardDroppedOff"/> and hands it to the reward window; once the
/// window is closed the prize goes back into the machine and a new play can start. The machine credits
/// nothing itself: whatever a prize gives is attached to its events in the scene.
/// </summary>
public sealed class SlotMachine : Behaviour, IPrizeMachine
{
    public enum Phase { Idle, Shaking, Dropping, Presenting, Resetting }

    public UiEvent onRewardDroppedOff { get; private set; } = new();
    public UiEvent onPrizeDrawn { get; private set; } = new();
    public List<SlotOption> options = new();
    public int shufflesCount = 5;
    public float shufflesInterval = 0.2f;
    public float minShuffleSpeed, maxShuffleSpeed;
    public Curve powerOverIteration = Curve.Constant(1f);
    public Curve dropAnimationCurve = Curve.Line(0f, 1f);
    /// <summary>Drop progress a second (1: a drop of one second).</summary>
    public float dropSpeed = 1f;
    public RectTransform? startDropPosition, endDropPosition;
    public Image? shadow;
    public Curve shadowAlphaOverDrop = Curve.Line(0f, 1f);
    public RewardWindow? rewardWindow;
    public AudioSource? shuffleSource;
    public AudioClip? hitSound;
    public float minShuffleInterval = 0.15f, maxShuffleInterval = 0.25f;
    public float minShufflePitch = 0.8f, maxShufflePitch = 1.1f;

    public List<Rigidbody2D> balls = new();
    public Dictionary<Rigidbody2D, float> gravityByBody = new();
    public Coroutine? rewardCoroutine;

    public Phase State { get; private set; } = Phase.Idle;
    /// <summary>The option the current (or last) play drew; -1 before the draw of a play.</summary>
    public int DrawnIndex { get; private set; } = -1;
    /// <summary>Hit sounds played so far.</summary>
    public int Hits { get; private set; }
    public bool IsBusy => rewardCoroutine is { IsFinished: false };

    protected override void OnCloned(Component original)
    {
        onRewardDroppedOff = new UiEvent();
        onPrizeDrawn = new UiEvent();
    }

    protected override void Awake()
    {
        if (shuffleSource != null && Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off) shuffleSource.Enabled = false;
        HideVisuals();
        HideShadow();
    }

    protected override void Start()
    {
        balls.Clear();
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>())
            if (body.IsActiveAndEnabled) balls.Add(body);
    }

    /// <summary>Starts a play, unless one is running. Returns whether it started.</summary>
    public bool Engage()
    {
        if (IsBusy || options.Count == 0) return false;
        rewardCoroutine = StartCoroutine(Play());
        return true;
    }

    /// <summary>Makes the shadow see-through, keeping its colour.</summary>
    public void HideShadow()
    {
        if (shadow != null) shadow.color = shadow.color.WithAlpha(0f);
    }

    private void HideVisuals()
    {
        foreach (var o in options) o.Visuals?.GameObject.SetActive(false);
    }

    private IEnumerator Play()
    {
        var completed = false;
        DrawnIndex = -1;
        HideShadow();
        HideVisuals();

        State = Phase.Shaking;
        gravityByBody.Clear();
        foreach (var ball in balls)
        {
            gravityByBody[ball] = ball.gravityScale;
            ball.gravityScale = 0f;
        }
        var rattle = StartCoroutine(Rattle());
        for (var i = 0; i < shufflesCount; i++)
        {
            var power = powerOverIteration.Evaluate(i / (float)shufflesCount);
            foreach (var ball in balls)
            {
                if (ball.bodyType == RigidbodyType2D.Static) continue;
                ball.velocity += Random.Direction() * Random.Range(minShuffleSpeed, maxShuffleSpeed) * power;
            }
            yield return new WaitForSeconds(shufflesInterval);
        }
        StopCoroutine(rattle);

        DrawnIndex = Random.Range(0, options.Count);
        onPrizeDrawn.Invoke();
        var visual = options[DrawnIndex].Visuals;
        visual?.GameObject.SetActive(true);
        var rect = visual?.GameObject.GetComponent<RectTransform>();
        var restPosition = rect?.AnchoredPosition ?? Vector2.Zero;
        foreach (var (ball, gravity) in gravityByBody) ball.gravityScale = gravity;

        State = Phase.Dropping;
        var r = 0f;
        do
        {
            r += Time.deltaTime * dropSpeed;
            var t = dropAnimationCurve.Evaluate(r);
            if (rect != null && startDropPosition != null && endDropPosition != null)
            {
                var s = ScreenPlace.Centre(startDropPosition);
                var e = ScreenPlace.Centre(endDropPosition);
                ScreenPlace.MoveCentre(rect, s + (e - s) * Math.Clamp(t, 0f, 1f));
            }
            if (shadow != null) shadow.color = shadow.color.WithAlpha(Math.Clamp(shadowAlphaOverDrop.Evaluate(t), 0f, 1f));
            yield return null;
        } while (r < 1f && dropSpeed > 0f);

        HideShadow();
        onRewardDroppedOff.Invoke();

        State = Phase.Presenting;
        completed = false;
        if (rewardWindow != null && visual != null) rewardWindow.ShowReward(visual.GameObject, () => completed = true);
        else completed = true;
        while (!completed) yield return null;

        State = Phase.Resetting;
        if (visual != null)
        {
            var scale = visual.LocalScale;
            visual.LocalScale = Vector3.Zero;
            yield return null;
            visual.LocalScale = scale;
            visual.GameObject.SetActive(false);
            if (rect != null) rect.AnchoredPosition = restPosition;
        }
        State = Phase.Idle;
        rewardCoroutine = null;
    }

    private IEnumerator Rattle()
    {
        while (true)
        {
            if (shuffleSource != null)
            {
                shuffleSource.pitch = Random.Range(minShufflePitch, maxShufflePitch);
                if (hitSound != null) shuffleSource.PlayOneShot(hitSound);
            }
            Hits++;
            yield return new WaitForSeconds(Random.Range(minShuffleInterval, maxShuffleInterval));
        }
    }
}
