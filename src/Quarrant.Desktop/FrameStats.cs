using System.Text.Json;

namespace Quarrant.Desktop;

/// <summary>
/// The time of every frame after the first second of a run (the start-up frames left out), kept in
/// fixed bins so that the mean and the 95th percentile cost no allocation however long the run.
/// Written to the window's dump as <c>"frame_ms": {"mean", "p95", "frames"}</c>.
/// </summary>
public sealed class FrameStats
{
    public const double WarmUpSeconds = 1.0;
    /// <summary>Width of a bin of the histogram, in milliseconds: the p95 is exact to this.</summary>
    public const double BinMs = 0.05;
    private const int BinCount = 20000; // up to a second; longer frames share the last bin

    private readonly int[] _bins = new int[BinCount];
    private double _elapsed;
    private double _sumMs;
    private double _maxMs;

    /// <summary>Frames counted (those that started after the first second).</summary>
    public int Frames { get; private set; }

    /// <summary>Adds a frame that lasted <paramref name="seconds"/>.</summary>
    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        var started = _elapsed;
        _elapsed += seconds;
        if (started < WarmUpSeconds) return;
        var ms = seconds * 1000.0;
        _bins[Math.Clamp((int)(ms / BinMs), 0, BinCount - 1)]++;
        _sumMs += ms;
        _maxMs = Math.Max(_maxMs, ms);
        Frames++;
    }

    /// <summary>Mean frame time in milliseconds; null before any frame was counted.</summary>
    public double? MeanMs => Frames > 0 ? _sumMs / Frames : null;

    /// <summary>The time 95 % of the counted frames stayed within, in milliseconds (to the bin's upper edge).</summary>
    public double? P95Ms
    {
        get
        {
            if (Frames == 0) return null;
            var wanted = (long)Math.Ceiling(Frames * 0.95);
            long seen = 0;
            for (var i = 0; i < BinCount; i++)
            {
                seen += _bins[i];
                if (seen >= wanted) return i == BinCount - 1 ? _maxMs : Math.Min((i + 1) * BinMs, _maxMs);
            }
            return _maxMs;
        }
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        if (MeanMs is { } mean) w.WriteNumber("mean", Math.Round(mean, 3));
        else w.WriteNull("mean");
        if (P95Ms is { } p95) w.WriteNumber("p95", Math.Round(p95, 3));
        else w.WriteNull("p95");
        w.WriteNumber("frames", Frames);
        w.WriteEndObject();
    }
}
