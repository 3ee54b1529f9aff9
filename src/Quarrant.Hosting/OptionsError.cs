namespace Quarrant.Hosting;

/// <summary>A mistake in the command line or in an input script; the program exits with code 2.</summary>
public sealed class OptionsError(string message) : Exception(message)
{
    public const int ExitCode = 2;
}
