using Quarrant.Hosting;

namespace Quarrant.Desktop;

/// <summary>The game in a window.</summary>
public static class RaylibHost
{
    public static int Run(HostOptions options)
    {
        Console.Error.WriteLine("The window host is not ready yet; use --headless.");
        return 1;
    }
}
