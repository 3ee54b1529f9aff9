using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// Keeps the frame-time readout across runs: the saved "showFrameTime" is handed to the window as the run
/// starts, and whenever the readout is switched (the options, or F3 in the window) the new state is saved,
/// so the key, the options and the window always agree.
/// </summary>
public sealed class FrameTimePreference : IFrameService
{
    private bool _saved;

    private FrameTimePreference(World world)
    {
        _saved = world.Prefs.GetInt(PrefKeys.ShowFrameTime) == 1;
        world.Window.ShowFrameTime = _saved;
    }

    public static void Install(World world) => world.AddFrameService(new FrameTimePreference(world));

    public void OnFrame(World world)
    {
        var shown = world.Window.ShowFrameTime;
        if (shown == _saved) return;
        _saved = shown;
        world.Prefs.SetInt(PrefKeys.ShowFrameTime, shown ? 1 : 0);
    }
}
