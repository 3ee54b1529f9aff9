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

/// <summary>
/// A wall clock that starts at a fixed moment and follows the run's real-time counter. At the ends of the
/// calendar it stops there: a run started a moment before the last one reads the last one from then on.
/// </summary>
public sealed class SimulatedClock(DateTime startUtc, Func<double> realSeconds) : IClock
{
    /// <summary>Where a world's simulated clock starts: noon, so local dates don't tip over at either end.</summary>
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private static readonly DateTime First = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
    private static readonly DateTime Last = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

    public DateTime UtcNow
    {
        get
        {
            var seconds = realSeconds();
            if (double.IsNaN(seconds)) return startUtc;
            if (seconds >= (Last - startUtc).TotalSeconds) return Last;
            if (seconds <= (First - startUtc).TotalSeconds) return First;
            try
            {
                return startUtc.AddSeconds(seconds);
            }
            catch (ArgumentOutOfRangeException)
            {
                // Rounded past an end of the calendar.
                return seconds > 0 ? Last : First;
            }
        }
    }

    public DateTime Now => UtcNow;
}
