namespace Quarrant.Engine;

/// <summary>
/// A service of the run that needs a call every frame (handing out notices, counting down timers) without an
/// object of its own in the scene. Register it with <see cref="World.AddFrameService"/>. The world calls
/// <see cref="OnFrame"/> once a frame, after the Start calls and before the Update pass: whatever a service
/// hands out is seen by the same frame's Update, and a listener made in the last frame has started by then.
/// Services run in the order they were added; one that throws is logged and counted and called again
/// next frame.
/// </summary>
public interface IFrameService
{
    void OnFrame(World world);
}
