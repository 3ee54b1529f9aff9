using System.Globalization;

namespace Quarrant.Game.Effects;

/// <summary>
/// The short way the tunes are written down. A melody is notes with their lengths in eighths, bars apart:
/// <c>"E5/2 A5/2 B5/1 C6/1 B5/2 | A5/6 r/2"</c> (<c>r</c> is a rest, a sharp is <c>#</c>, a flat <c>b</c>).
/// Chords are names, one a bar: <c>"Am F C G"</c> (a major chord, <c>m</c> minor, <c>7</c> with the flat seventh).
/// </summary>
internal static class ScoreText
{
    public const int EighthsPerBar = 8;

    /// <summary>A note (or a rest, midi -1) with its start and length in beats.</summary>
    public readonly record struct Note(double Beat, double Beats, int Midi);

    /// <summary>The notes of a melody, starting at <paramref name="firstBeat"/>; every bar must hold eight eighths.</summary>
    public static List<Note> Melody(string text, double firstBeat = 0)
    {
        var notes = new List<Note>();
        var at = 0;
        var bar = 0;
        foreach (var barText in text.Split('|'))
        {
            var inBar = 0;
            foreach (var token in barText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var slash = token.IndexOf('/');
                if (slash < 0) throw new FormatException($"'{token}' has no length (write it as NOTE/EIGHTHS).");
                var eighths = int.Parse(token[(slash + 1)..], CultureInfo.InvariantCulture);
                var name = token[..slash];
                if (name != "r") notes.Add(new Note(firstBeat + at / 2.0, eighths / 2.0, Midi(name)));
                at += eighths;
                inBar += eighths;
            }
            if (inBar != EighthsPerBar) throw new FormatException($"Bar {bar + 1} of a melody holds {inBar} eighths, not {EighthsPerBar}.");
            bar++;
        }
        return notes;
    }

    /// <summary>The MIDI number of a note name such as "C#5" or "Bb3" (C4 = 60).</summary>
    public static int Midi(string name)
    {
        var pc = "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0]));
        if (pc < 0) throw new FormatException($"'{name}' is not a note.");
        var i = 1;
        if (i < name.Length && name[i] == '#') { pc++; i++; }
        else if (i < name.Length && name[i] == 'b') { pc--; i++; }
        var octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>A chord: the pitch class of its root (C = 0) and its notes as steps above the root.</summary>
    public readonly record struct Chord(int Root, int[] Steps)
    {
        /// <summary>The root in the bass's range, from F2 to E3: low enough to carry, high enough for small speakers.</summary>
        public int Bass => 41 + ((Root - 5) % 12 + 12) % 12;

        /// <summary>The chord's notes nearest to <paramref name="centre"/>, lowest first.</summary>
        public int[] Voiced(int centre)
        {
            var notes = new int[Steps.Length];
            for (var k = 0; k < Steps.Length; k++)
            {
                var n = Root + Steps[k];
                while (n < centre - 6) n += 12;
                while (n >= centre + 6) n -= 12;
                notes[k] = n;
            }
            Array.Sort(notes);
            return notes;
        }
    }

    /// <summary>One chord a bar.</summary>
    public static Chord[] Chords(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ChordOf).ToArray();

    private static Chord ChordOf(string name)
    {
        var rootLength = name.Length > 1 && name[1] is '#' or 'b' ? 2 : 1;
        var root = ((Midi(name[..rootLength] + "4") - 60) % 12 + 12) % 12;
        var quality = name[rootLength..];
        int[] steps = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "sus" => [0, 5, 7],
            _ => throw new FormatException($"'{name}' is not a chord this score knows."),
        };
        return new Chord(root, steps);
    }
}
