namespace Quarrant.Engine.Services;

/// <summary>Plain diagnostic log lines. Nothing written here reaches the player.</summary>
public interface ILog
{
    void Line(string text);
    void Error(string text);
}

/// <summary>Writes log lines to the standard error stream.</summary>
public sealed class ConsoleLog : ILog
{
    public void Line(string text) => Console.Error.WriteLine(text);
    public void Error(string text) => Console.Error.WriteLine(text);
}

/// <summary>Keeps log lines in memory, for tests and the dump.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines;
    public ILog? Forward { get; set; }
    public void Line(string text) { _lines.Add(text); Forward?.Line(text); }
    public void Error(string text) { _lines.Add(text); Forward?.Error(text); }
}
