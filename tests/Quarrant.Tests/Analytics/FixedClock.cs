using Quarrant.Engine.Services;

namespace Quarrant.Tests.Analytics;

/// <summary>A wall clock that shows whatever the test sets.</summary>
internal sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
    public DateTime UtcNow => Now;
}
