using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Services;
using Quarrant.Engine.Tweening;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The wheel of the fortune-wheel screen, drawn by its sprite and turned about the screen's normal
/// (anticlockwise, as angles grow). A spin draws a target angle from [<see cref="minAngle"/>,
/// <see cref="maxAngle"/>], turns by it along <see cref="curve"/> in <see cref="spinDuration"/> seconds with
/// a tick every <see cref="tickEvery"/> degrees, and stops on the sector <see cref="SectorAt"/> names. The
/// ticks are heard at most <see cref="maxTicksPerSecond"/> a second (a peg that passes sooner goes by
/// unheard: quicker ticks would only buzz), each a little higher or lower than the last, and softer as the
/// wheel slows. It then pulses that sector and raises its event. Sectors are laid out clockwise from the pointer at the top,
/// sector i covering the wheel's own angles from 90 − (i + 1) × 360 / n to 90 − i × 360 / n, so the sector
/// under the pointer is always the one the formula names.
/// </summary>
public sealed class FortuneWheel : Behaviour
{
    public List<WheelSector> sectors = new();
    /// <summary>The highlight drawn over each sector (same order), shown while it wins.</summary>
    public List<SpriteRenderer> sectorHighlights = new();
    public float minAngle = 360f;
    public float maxAngle = 1080f;
    public float spinDuration = 5f;
    public Func<float, float> curve = Ease.OutQuart;
    /// <summary>Degrees between two ticks.</summary>
    public float tickEvery = 5f;
    public AudioSource? tickSource;
    /// <summary>Most ticks heard a second.</summary>
    public float maxTicksPerSecond = 18f;
    /// <summary>How far a tick's pitch strays from the clip's, up or down (0.05 is 5 %).</summary>
    public float tickPitchSpread = 0.05f;
    /// <summary>A tick's volume when the wheel has all but stopped, against 1 at the spin's fastest.</summary>
    public float slowTickVolume = 0.3f;
    /// <summary>Seconds the winning sector pulses before its event is raised.</summary>
    public float winDuration = 1.2f;
    /// <summary>How many times the winning sector flashes while it pulses.</summary>
    public int winPulses = 3;

    private float _elapsed;
    private int _ticks;
    private float _lastTurned, _fastest, _lastHeardAt;
    private IRandomSource? _tickPitches;
    private bool _paid = true;

    public bool IsSpinning { get; private set; }
    /// <summary>Spinning, or pulsing the winner whose event is still to come.</summary>
    public bool IsBusy => !_paid;
    /// <summary>The wheel's angle, in [0, 360), when the last spin began.</summary>
    public float StartAngle { get; private set; }
    /// <summary>The angle the last spin turns by.</summary>
    public float TargetAngle { get; private set; }
    /// <summary>The sector the last spin stops on; -1 before any spin.</summary>
    public int WinningIndex { get; private set; } = -1;
    /// <summary>Pegs the pointer passed during the last spin.</summary>
    public int TickCount => _ticks;
    /// <summary>Ticks heard during the last spin.</summary>
    public int TicksHeard { get; private set; }

    /// <summary>The winning sector of a spin: floor(((start + target) mod 360) / (360 / n)).</summary>
    public static int SectorAt(float startAngle, float targetAngle, int count)
    {
        if (count <= 0) return -1;
        var a = (startAngle + (double)targetAngle) % 360.0;
        if (a < 0) a += 360.0;
        return Math.Clamp((int)Math.Floor(a / (360.0 / count)), 0, count - 1);
    }

    /// <summary>The wheel's own angles (degrees, anticlockwise from the right) that sector i of n covers.</summary>
    public static (float from, float to) SectorSpan(int index, int count)
    {
        var s = 360f / count;
        return (90f - (index + 1) * s, 90f - index * s);
    }

    protected override void Awake()
    {
        if (tickSource != null && Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off) tickSource.Enabled = false;
        // The ticks' pitches come from a stream of their own, seeded from the run's seed: the run stays the
        // same from seed to sound, and the prizes draw the same numbers whether or not the ticks are heard.
        _tickPitches = new SeededRandom(unchecked(World.Random.Seed * 31 + 0x71C4));
        foreach (var h in sectorHighlights) h.Enabled = false;
    }

    /// <summary>Starts a spin. Returns false, changing nothing, while a spin is still going or paying out.</summary>
    public bool Spin()
    {
        if (IsBusy || sectors.Count == 0) return false;
        StartAngle = Normalized(Transform.LocalRotation);
        Transform.LocalRotation = StartAngle;
        var lo = MathF.Min(minAngle, maxAngle);
        var hi = MathF.Max(minAngle, maxAngle);
        TargetAngle = Random.Range(lo, hi);
        WinningIndex = SectorAt(StartAngle, TargetAngle, sectors.Count);
        _elapsed = 0f;
        _ticks = 0;
        TicksHeard = 0;
        _lastTurned = 0f;
        _fastest = 0f;
        _lastHeardAt = float.NegativeInfinity;
        _paid = false;
        IsSpinning = true;
        foreach (var h in sectorHighlights) h.Enabled = false;
        return true;
    }

    protected override void Update()
    {
        if (_paid) return;
        _elapsed += Time.deltaTime;
        if (IsSpinning)
        {
            var k = spinDuration > 0 ? Math.Clamp(_elapsed / spinDuration, 0f, 1f) : 1f;
            var turned = k >= 1f ? TargetAngle : TargetAngle * Curve(k);
            Transform.LocalRotation = StartAngle + turned;
            var speed = Time.deltaTime > 0 ? Math.Abs(turned - _lastTurned) / Time.deltaTime : 0f;
            _lastTurned = turned;
            _fastest = Math.Max(_fastest, speed);
            var ticks = tickEvery > 0 ? (int)(turned / tickEvery) : 0;
            if (ticks > _ticks)
            {
                _ticks = ticks;
                if (_elapsed - _lastHeardAt >= 1f / Math.Max(1f, maxTicksPerSecond)) Tick(speed);
            }
            if (k < 1f) return;
            Stop();
            _elapsed = 0f;
        }
        Pulse();
        if (_elapsed >= winDuration) Pay();
    }

    /// <summary>A tick, as loud as the wheel is fast against its fastest, at a pitch a little off the last.</summary>
    private void Tick(float speed)
    {
        _lastHeardAt = _elapsed;
        TicksHeard++;
        if (tickSource == null) return;
        var pace = _fastest > 0 ? Math.Clamp(speed / _fastest, 0f, 1f) : 1f;
        var spread = Math.Clamp(tickPitchSpread, 0f, 0.5f);
        tickSource.pitch = 1f + (_tickPitches?.Range(-spread, spread) ?? 0f);
        tickSource.PlayOneShot(SoundBank.Tick(), slowTickVolume + (1f - slowTickVolume) * pace);
    }

    /// <summary>
    /// Ends a spin at once on the sector it was going to stop on and raises that sector's event; a wheel
    /// taken away mid-spin (the player going back) thus still pays what it was going to pay. Returns whether
    /// there was anything left to pay.
    /// </summary>
    public bool Complete()
    {
        if (_paid) return false;
        if (IsSpinning) Stop();
        Pay();
        return true;
    }

    private void Stop()
    {
        IsSpinning = false;
        Transform.LocalRotation = Normalized(StartAngle + TargetAngle);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private void Pulse()
    {
        var h = Highlight;
        if (h == null) return;
        h.Enabled = true;
        var phase = winDuration > 0 ? Math.Clamp(_elapsed / winDuration, 0f, 1f) : 1f;
        var wave = 0.5f - 0.5f * MathF.Cos(phase * MathF.PI * 2f * Math.Max(1, winPulses));
        h.material.color = h.material.color.WithAlpha(0.15f + 0.6f * wave);
        // The wheel swells a little as the prize lights up; with reduced motion only the light pulses.
        var pop = Effects.ReducedMotion.IsOn(World) ? 1f : 1f + 0.035f * MathF.Sin(phase * MathF.PI);
        Transform.LocalScale = new System.Numerics.Vector3(pop, pop, 1f);
    }

    private void Pay()
    {
        _paid = true;
        Transform.LocalScale = System.Numerics.Vector3.One;
        if (Highlight is { } h) h.material.color = h.material.color.WithAlpha(0.45f);
        if (WinningIndex >= 0 && WinningIndex < sectors.Count) sectors[WinningIndex].onWin.Invoke();
    }

    private SpriteRenderer? Highlight =>
        WinningIndex >= 0 && WinningIndex < sectorHighlights.Count ? sectorHighlights[WinningIndex] : null;

    private float Curve(float k)
    {
        var v = curve(k);
        return float.IsFinite(v) ? v : k;
    }

    private static float Normalized(float degrees)
    {
        var a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }
}
