using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>
/// What only the window's own thread may do, handed to <see cref="WindowStartup"/>: the size the window
/// opens at, opening it (hidden; false when it could not be opened), playing a run in it, and closing it.
/// </summary>
internal sealed record WindowThread(
    Func<HostOptions?, (int width, int height)> Size,
    Func<(int width, int height), bool> Open,
    Func<HostOptions, WindowStartup, int> Play,
    Action Close);
