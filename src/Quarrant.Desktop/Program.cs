using Quarrant.Hosting;

namespace Quarrant.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        CommandLine.Run(args, options => options.Headless ? HeadlessHost.Run(options) : RaylibHost.Run(options));
}
