using System.Globalization;
using System.Text;
using Quarrant.Engine;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>
/// An input script written as a headless run goes, by a test that plays it: each event is dated half a step
/// ahead of the run's real time, so the very next frame gets it, and kept as a line, so the whole script
/// plays the same run again.
/// </summary>
internal sealed class WrittenScript(string opening = "")
{
    private readonly StringBuilder _text = new(opening);
    private readonly List<InputScriptPlayer> _players = new();

    /// <summary>The script so far, the opening lines first.</summary>
    public string Text => _text.ToString();

    /// <summary>Every event written has been handed over.</summary>
    public bool AllPlayed => _players.TrueForAll(p => p.IsFinished);

    /// <summary>Writes <paramref name="what"/> ("tap-world 1 2") for the frame of <paramref name="step"/> seconds about to run.</summary>
    public void Add(World world, float step, string what)
    {
        var line = (world.Time.RealtimeAsDouble + step / 2).ToString("0.###", CultureInfo.InvariantCulture) + " " + what;
        _text.Append(line).Append('\n');
        _players.Add(new InputScriptPlayer(InputScript.Parse(line)));
    }

    /// <summary>Hands the world what falls due in the frame of <paramref name="step"/> seconds about to run.</summary>
    public void Feed(World world, float step)
    {
        foreach (var p in _players) p.Feed(world, world.Time.RealtimeAsDouble + step);
    }
}
