using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// How the frames of a window run go: how many (none given: until the window closes or the game quits),
/// the step of each (none given: the real frame time), and whether the first was already stepped while
/// the window opened.
/// </summary>
internal sealed record FramePlan(int? Frames, float? Step, bool FirstFrameStepped)
{
    public static FramePlan For(HostOptions options, bool firstFrameStepped) =>
        new(options.Frames, options.StepGiven ? options.FixedStep : null, firstFrameStepped);
}
