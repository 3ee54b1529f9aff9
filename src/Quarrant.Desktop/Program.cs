/*
 * Hands the command line to RaylibHost.Run, whose result becomes the exit code.
 */
namespace Quarrant.Desktop;

public static class Program
{
    public static int Main(string[] args) => RaylibHost.Run(args);
}
