using System.Collections;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The claw crane: the claw sweeps to and fro over a pit of capsules that all look alike (real bodies,
/// piled by gravity). A play lowers it where it is onto the capsule nearest below, closes it, lifts the
/// capsule out and carries it to the chute. The prize is drawn with equal odds among the options as the
/// claw closes, as the ball machine draws its own: the player aims the grab, but the aim decides only which
/// capsule rides up, never what it holds, so both machines give the same on average. The prize comes out
/// of the chute and goes to the reward window; once the window is closed the capsule drops back into the
/// pit. The crane credits nothing itself: whatever a prize gives is attached to its events in the scene.
/// </summary>
public sealed class ClawCrane : Behaviour, IPrizeMachine
{
    public enum Phase { Sweeping, Lowering, Lifting, Carrying, Presenting }

    public UiEvent onRewardDroppedOff { get; private set; } = new();
    public UiEvent onPrizeDrawn { get; private set; } = new();
    /// <summary>The claw's head; it hangs from the rail on <see cref="cable"/>.</summary>
    public Transform? claw;
    /// <summary>A bar one unit long from the rail down, stretched to the claw.</summary>
    public Transform? cable;
    public Transform? leftProng, rightProng;
    /// <summary>The claw's x between these while it sweeps.</summary>
    public float leftLimit = -1.4f, rightLimit = 1.4f;
    /// <summary>The claw's height at the rail, and the lowest it goes.</summary>
    public float topY = 2f, bottomY = -1.2f;
    public float chuteX = -1.9f;
    public float sweepSpeed = 1.1f, lowerSpeed = 2.4f, liftSpeed = 2f;
    /// <summary>How far below its head the claw holds a capsule.</summary>
    public float grip = 0.42f;
    /// <summary>The prize visual of each option, shown at the chute when it comes out.</summary>
    public List<SlotOption> options = new();
    /// <summary>Where a prize appears on the screen when it comes out of the chute.</summary>
    public RectTransform? chuteMouth;
    public RewardWindow? rewardWindow;
    /// <summary>Where a fresh capsule drops in from.</summary>
    public Vector2 refillPoint = new(0.6f, 1.4f);
    public List<Rigidbody2D> capsules = new();

    private float _direction = 1f;
    private Coroutine? _play;

    public Phase State { get; private set; } = Phase.Sweeping;
    public int DrawnIndex { get; private set; } = -1;
    public bool IsBusy => _play is { IsFinished: false };
    public Rigidbody2D? Held { get; private set; }

    protected override void OnCloned(Component original)
    {
        onRewardDroppedOff = new UiEvent();
        onPrizeDrawn = new UiEvent();
    }

    protected override void Start()
    {
        capsules.Clear();
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>())
            if (body.GetComponent<PrizeCapsule>() != null) capsules.Add(body);
        foreach (var o in options) o.Visuals?.GameObject.SetActive(false);
        Place(claw?.LocalPosition.X ?? 0f, topY);
        Open(true);
    }

    protected override void Update()
    {
        if (State != Phase.Sweeping || claw == null) return;
        var x = claw.LocalPosition.X + _direction * sweepSpeed * Time.deltaTime;
        if (x > rightLimit) { x = rightLimit; _direction = -1f; }
        if (x < leftLimit) { x = leftLimit; _direction = 1f; }
        Place(x, topY);
    }

    public bool Engage()
    {
        if (IsBusy || claw == null || capsules.Count == 0) return false;
        _play = StartCoroutine(Play());
        return true;
    }

    private IEnumerator Play()
    {
        DrawnIndex = -1;
        var x = claw!.LocalPosition.X;
        // The capsule nearest below the claw; the claw stops on its top.
        var target = Nearest(x);
        State = Phase.Lowering;
        var stop = target != null ? MathF.Max(bottomY, target.Transform.LocalPosition.Y + grip) : bottomY;
        var y = topY;
        while (y > stop)
        {
            y = MathF.Max(stop, y - lowerSpeed * Time.deltaTime);
            Place(x, y);
            yield return null;
        }
        Open(false);
        if (target != null)
        {
            Held = target;
            // Equal odds, whichever capsule the claw closed on.
            DrawnIndex = options.Count > 0 ? Random.Range(0, options.Count) : -1;
            // The claw has closed: this prize is the play's.
            if (DrawnIndex >= 0) onPrizeDrawn.Invoke();
            target.bodyType = RigidbodyType2D.Kinematic;
            target.velocity = Vector2.Zero;
        }
        yield return Wait(0.25f);

        State = Phase.Lifting;
        while (y < topY)
        {
            y = MathF.Min(topY, y + liftSpeed * Time.deltaTime);
            Place(x, y);
            yield return null;
        }
        State = Phase.Carrying;
        while (MathF.Abs(x - chuteX) > 1e-3f)
        {
            var step = sweepSpeed * 1.6f * Time.deltaTime;
            x = MathF.Abs(chuteX - x) <= step ? chuteX : x + MathF.Sign(chuteX - x) * step;
            Place(x, y);
            yield return null;
        }
        Open(true);
        yield return Wait(0.2f);

        // The capsule goes down the chute and its prize comes out.
        Held?.GameObject.SetActive(false);
        var visual = DrawnIndex >= 0 && DrawnIndex < options.Count ? options[DrawnIndex].Visuals : null;
        var rect = visual?.GameObject.GetComponent<RectTransform>();
        Vector2 rest = rect?.AnchoredPosition ?? Vector2.Zero;
        if (visual != null)
        {
            visual.GameObject.SetActive(true);
            if (rect != null && chuteMouth != null) ScreenPlace.MoveCentre(rect, ScreenPlace.Centre(chuteMouth));
        }
        onRewardDroppedOff.Invoke();

        State = Phase.Presenting;
        var done = false;
        if (rewardWindow != null && visual != null) rewardWindow.ShowReward(visual.GameObject, () => done = true);
        else done = true;
        while (!done) yield return null;
        if (visual != null)
        {
            visual.GameObject.SetActive(false);
            if (rect != null) rect.AnchoredPosition = rest;
        }
        Refill();
        State = Phase.Sweeping;
        _play = null;
    }

    /// <summary>The capsule taken out drops back in from above.</summary>
    private void Refill()
    {
        if (Held == null) return;
        var capsule = Held;
        Held = null;
        capsule.Transform.LocalPosition = new Vector3(refillPoint.X + Random.Range(-0.3f, 0.3f), refillPoint.Y, 0);
        capsule.bodyType = RigidbodyType2D.Dynamic;
        capsule.velocity = Vector2.Zero;
        capsule.GameObject.SetActive(true);
    }

    private Rigidbody2D? Nearest(float x)
    {
        Rigidbody2D? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in capsules)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            var p = c.Transform.LocalPosition;
            // Mostly how far off to the side; a higher capsule is reached first.
            var score = MathF.Abs(p.X - x) * 4f - p.Y;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private void Place(float x, float y)
    {
        if (claw != null) claw.LocalPosition = new Vector3(x, y, claw.LocalPosition.Z);
        if (cable != null)
        {
            var length = MathF.Max(0.05f, topY + 0.5f - y);
            cable.LocalPosition = new Vector3(x, topY + 0.5f - length / 2f, cable.LocalPosition.Z);
            cable.LocalScale = new Vector3(1f, length, 1f);
        }
        if (Held != null) Held.Transform.LocalPosition = new Vector3(x, y - grip, Held.Transform.LocalPosition.Z);
    }

    private void Open(bool open)
    {
        if (leftProng != null) leftProng.LocalRotation = open ? -28f : -6f;
        if (rightProng != null) rightProng.LocalRotation = open ? 28f : 6f;
    }

    private IEnumerator Wait(float seconds)
    {
        var t = 0f;
        while (t < seconds)
        {
            t += Time.deltaTime;
            if (Held != null && claw != null) Place(claw.LocalPosition.X, claw.LocalPosition.Y);
            yield return null;
        }
    }
}
