using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;

namespace Quarrant.Hosting;

/// <summary>The game's loop without a window, on a fixed time step. Tests and automation use it.</summary>
public static class HeadlessHost
{
    /// <summary>
    /// Runs the frames (until the game quits, or a signal asks the program to end) and writes the dump. Exits
    /// 0; 1 when the dump, the replay of --record or a change to the save could not be written (see
    /// <see cref="GameSession.Finish"/>); <see cref="GameSession.FaultExitCode"/> when a fault escaped the loop
    /// (the dump is still written).
    /// </summary>
    public static int Run(HostOptions options, ILog? log = null, IAudioDevice? audio = null)
    {
        if (options.ScreenshotFile != null)
            throw new OptionsError("--screenshot needs a window; leave out --headless.");
        using var session = GameSession.Start(options, log, audio, endOnSignals: true);
        var frames = options.Frames ?? session.DefaultFrames;
        try
        {
            for (var i = 0; i < frames && !session.IsQuitRequested; i++)
                session.Step(options.FixedStep);
        }
        catch (Exception e)
        {
            return session.Finish(session.Fail(e));
        }
        return session.Finish(session.WriteDump() ? 0 : 1);
    }

    /// <summary>Starts a session for a test, which steps it itself.</summary>
    public static GameSession StartSession(HostOptions options, ILog? log = null, IAudioDevice? audio = null) =>
        GameSession.Start(options with { Headless = true }, log, audio);
}
