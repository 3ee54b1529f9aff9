using Quarrant.Engine.Services;

namespace Quarrant.Hosting;

/// <summary>The game's loop without a window, on a fixed time step. Tests and automation use it.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options, ILog? log = null)
    {
        if (options.ScreenshotFile != null)
            throw new OptionsError("--screenshot needs a window; leave out --headless.");
        using var session = GameSession.Start(options, log);
        var frames = options.Frames ?? HostOptions.DefaultHeadlessFrames;
        for (var i = 0; i < frames && !session.IsQuitRequested; i++)
            session.Step(options.FixedStep);
        return session.Finish(session.WriteDump() ? 0 : 1);
    }

    /// <summary>Starts a session for a test, which steps it itself.</summary>
    public static GameSession StartSession(HostOptions options, ILog? log = null) =>
        GameSession.Start(options with { Headless = true }, log);
}
