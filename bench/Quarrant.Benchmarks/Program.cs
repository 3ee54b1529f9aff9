using BenchmarkDotNet.Running;

namespace Quarrant.Benchmarks;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher (pick benchmarks with --filter), <c>window</c> for the side-by-side
    /// comparison of the game's window with a bare raylib program (start-up, memory, frame time), or
    /// <c>frames</c> for the level frame against raylib's in alternating rounds in one window.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowComparison.Run(args[1..]);
        if (args.Length > 0 && args[0] == "frames") return FrameComparison.Run(args[1..]);
        BenchDisplay.Ensure();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
