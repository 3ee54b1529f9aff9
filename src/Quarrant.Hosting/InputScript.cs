using System.Globalization;
using System.Numerics;
using Quarrant.Engine.Input;

namespace Quarrant.Hosting;

/// <summary>
/// A script of timed input, one event a line: "&lt;seconds&gt; down|move|up &lt;x&gt; &lt;y&gt;" (logical screen pixels,
/// origin bottom-left), "&lt;seconds&gt; tap-world &lt;x&gt; &lt;y&gt;", "&lt;seconds&gt; swipe-world &lt;x&gt; &lt;y&gt; up|down|left|right",
/// "&lt;seconds&gt; press &lt;ObjectName&gt;", "&lt;seconds&gt; key &lt;Name&gt;" (a tap), "&lt;seconds&gt; keydown|keyup &lt;Name&gt;"
/// (holding a key, e.g. Shift for Shift+Tab), "&lt;seconds&gt; scroll &lt;notches&gt;" (the mouse wheel; positive turns it
/// away from the player, scrolling up), "&lt;seconds&gt; pad &lt;button&gt;" (a tap of a gamepad button), "&lt;seconds&gt;
/// paddown|padup &lt;button&gt;" (holding one), "&lt;seconds&gt; stick &lt;x&gt; &lt;y&gt;" (the left stick, -1 to 1, y up; it
/// stays until moved again) and "&lt;seconds&gt; resize &lt;width&gt; &lt;height&gt;" (the window takes that size; without a
/// window the logical screen takes its shape). Blank lines and lines starting with # are skipped, and a # after
/// an event (with a space before it) starts a comment to the end of its line.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Down, Move, Up, TapWorld, SwipeWorld, Press, Key, KeyDown, KeyUp, Scroll, Pad, PadDown, PadUp, Stick, Resize }

    public sealed record Entry(int Line, double Time, Kind Kind, Vector2 Point = default, Vector2 Direction = default, string Name = "", Key Key = Key.None, PadButton Button = PadButton.A);

    /// <summary>The gamepad buttons a script names, as it names them.</summary>
    public static IReadOnlyList<(string Name, PadButton Button)> PadButtonNames { get; } = new[]
    {
        ("a", PadButton.A), ("b", PadButton.B), ("x", PadButton.X), ("y", PadButton.Y),
        ("start", PadButton.Start), ("back", PadButton.Back), ("lb", PadButton.LeftShoulder), ("rb", PadButton.RightShoulder),
        ("dpad-up", PadButton.DpadUp), ("dpad-down", PadButton.DpadDown), ("dpad-left", PadButton.DpadLeft), ("dpad-right", PadButton.DpadRight),
    };

    public InputScript(IReadOnlyList<Entry> entries) => Entries = entries;

    public IReadOnlyList<Entry> Entries { get; }

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { throw new OptionsError($"--input: cannot read '{path}': {e.Message}"); }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "script")
    {
        var entries = new List<Entry>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = WithoutComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            var n = i + 1;
            Exception Fail(string why) => new OptionsError($"{source}, line {n}: {why} (\"{line}\")");
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw Fail("expected '<seconds> <event> ...'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t < 0)
                throw Fail($"'{parts[0]}' is not a time in seconds");
            if (entries.Count > 0 && t < entries[^1].Time)
                throw Fail("events must be in order of time");
            float Num(int k)
            {
                if (k >= parts.Length) throw Fail("a coordinate is missing");
                if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw Fail($"'{parts[k]}' is not a number");
                return v;
            }
            void Count(int expected)
            {
                if (parts.Length != expected) throw Fail($"'{parts[1]}' takes {expected - 2} argument(s)");
            }
            switch (parts[1])
            {
                case "down": Count(4); entries.Add(new Entry(n, t, Kind.Down, new Vector2(Num(2), Num(3)))); break;
                case "move": Count(4); entries.Add(new Entry(n, t, Kind.Move, new Vector2(Num(2), Num(3)))); break;
                case "up": Count(4); entries.Add(new Entry(n, t, Kind.Up, new Vector2(Num(2), Num(3)))); break;
                case "tap-world": Count(4); entries.Add(new Entry(n, t, Kind.TapWorld, new Vector2(Num(2), Num(3)))); break;
                case "swipe-world":
                {
                    Count(5);
                    var dir = parts[4] switch
                    {
                        "up" => new Vector2(0, 1),
                        "down" => new Vector2(0, -1),
                        "left" => new Vector2(-1, 0),
                        "right" => new Vector2(1, 0),
                        _ => throw Fail($"'{parts[4]}' is not a direction (up, down, left, right)"),
                    };
                    entries.Add(new Entry(n, t, Kind.SwipeWorld, new Vector2(Num(2), Num(3)), dir));
                    break;
                }
                case "press":
                {
                    var name = line[(line.IndexOf("press", StringComparison.Ordinal) + 5)..].Trim();
                    if (name.Length == 0) throw Fail("'press' needs an object name");
                    entries.Add(new Entry(n, t, Kind.Press, Name: name));
                    break;
                }
                case "key":
                case "keydown":
                case "keyup":
                    Count(3);
                    var kind = parts[1] switch { "keydown" => Kind.KeyDown, "keyup" => Kind.KeyUp, _ => Kind.Key };
                    entries.Add(new Entry(n, t, kind, Key: ParseKey(parts[2]) ?? throw Fail($"'{parts[2]}' is not a key name")));
                    break;
                case "scroll":
                    Count(3);
                    entries.Add(new Entry(n, t, Kind.Scroll, new Vector2(0, Num(2))));
                    break;
                case "pad":
                case "paddown":
                case "padup":
                {
                    Count(3);
                    var padKind = parts[1] switch { "paddown" => Kind.PadDown, "padup" => Kind.PadUp, _ => Kind.Pad };
                    var button = ParsePadButton(parts[2])
                        ?? throw Fail($"'{parts[2]}' is not a gamepad button ({string.Join(", ", PadButtonNames.Select(p => p.Name))})");
                    entries.Add(new Entry(n, t, padKind, Button: button));
                    break;
                }
                case "stick":
                {
                    Count(4);
                    var at = new Vector2(Num(2), Num(3));
                    if (MathF.Abs(at.X) > 1 || MathF.Abs(at.Y) > 1) throw Fail("the stick's x and y go from -1 to 1");
                    entries.Add(new Entry(n, t, Kind.Stick, at));
                    break;
                }
                case "resize":
                {
                    Count(4);
                    var size = ScreenShape.Parse(parts[2] + "x" + parts[3])
                        ?? throw Fail($"a window size is two whole numbers from 1 to {ScreenShape.MaxSide}");
                    entries.Add(new Entry(n, t, Kind.Resize, new Vector2(size.width, size.height)));
                    break;
                }
                default:
                    throw Fail($"'{parts[1]}' is not an event (down, move, up, tap-world, swipe-world, press, key, keydown, keyup, scroll, pad, paddown, padup, stick, resize)");
            }
        }
        return new InputScript(entries);
    }

    /// <summary>The line up to a # that starts it or follows a space: what comes after is a comment.</summary>
    private static string WithoutComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    public static PadButton? ParsePadButton(string name)
    {
        foreach (var (n, b) in PadButtonNames)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    public static Key? ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.D0 + (name[0] - '0');
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) return Key.A + (char.ToUpperInvariant(name[0]) - 'A');
        switch (name.ToLowerInvariant())
        {
            case "esc": return Key.Escape;
            case "return": return Key.Enter;
            case "shift": return Key.LeftShift;
        }
        return Enum.TryParse<Key>(name, true, out var k) && k != Key.None ? k : null;
    }
}
