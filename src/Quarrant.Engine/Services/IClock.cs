namespace Quarrant.Engine.Services;

/// <summary>The wall clock.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that starts at a fixed moment and follows the run's real-time counter.</summary>
public sealed class SimulatedClock(DateTime startUtc, Func<double> realSeconds) : IClock
{
    /// <summary>Where a world's simulated clock starts: noon, so local dates don't tip over at either end.</summary>
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow => startUtc.AddSeconds(realSeconds());
    public DateTime Now => UtcNow;
}
