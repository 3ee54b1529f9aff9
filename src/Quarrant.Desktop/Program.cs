namespace Quarrant.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == IconCommand.Option ? IconCommand.Run(args) : RaylibHost.RunProgram(args);
}
