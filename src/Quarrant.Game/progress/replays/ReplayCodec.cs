/*
 * Turns a replay into bytes and back through pairs of methods, one writing and one reading, which
 * must handle the same values in the same order and widths, since nothing in the bytes names a
 * field. Encode puts the mark and both versions in front uncompressed, so ReadHeader can tell what
 * the data is without inflating it. Decode asks ReadHeader first and opens the deflated rest only
 * when both versions match. Start, outcome and tape share one deflate stream, read strictly front
 * to back. Readers throw InvalidDataException for values they do not know, and Decode turns that
 * into ReplayRefused.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Replay;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// A replay as bytes, the same in a file and in the save: "QRPL", the format's version, the game's version,
/// then the start, the outcome and the frames, deflated. A frame costs little: its step is written as "the
/// same as the last" or as a change in tenths of a millisecond when it is a whole number of them (the window
/// steps on such times), else as the float itself; its events follow.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Written as a single byte, so it has to stay within 255. Raise it whenever the order or width
    /// of anything written here changes, because Decode relies on it to turn away bytes laid out
    /// differently.
    /// </summary>
    public const int FormatVersion = 1;
    private static readonly byte[] Magic = "QRPL"u8.ToArray();
    /// <summary>Steps are kept in ticks of a tenth of a millisecond where they fall on one.</summary>
    public const double TicksPerSecond = 10000.0;

    /// <summary>
    /// How a frame's step is stored. The value goes into the low two bits of the frame's head, so
    /// only 3 is still free, and ReadTape refuses that one.
    /// </summary>
    private const int SameStep = 0, TickStep = 1, RawStep = 2;

    /// <summary>A step of real time rounded to the ticks a replay keeps cheaply.</summary>
    public static float ToTicks(float seconds)
    {
        // Zero, negative and non-finite steps come back unchanged. For the rest, 0.016667 s is
        // 166.67 ticks, rounds to 167 and returns as 0.0167; a positive step below half a tick
        // becomes 0.
        if (!float.IsFinite(seconds) || seconds <= 0) return seconds;
        return (float)(Math.Round(seconds * TicksPerSecond) / TicksPerSecond);
    }

    /// <summary>
    /// Builds the whole replay in memory: a plain header first, then one deflated body holding
    /// start, outcome and tape in the order Decode reads them.
    /// </summary>
    public static byte[] Encode(Replay replay)
    {
        using var file = new MemoryStream();
        file.Write(Magic);
        using (var head = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            head.Write((byte)FormatVersion);
            head.Write(replay.GameVersion);
        }
        // The writer is disposed first and the deflate stream after it, which writes its last
        // block only on closing. ToArray has to stay outside this block, or the end of the body
        // would be missing.
        using (var deflate = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
        {
            WriteStart(w, replay.Start);
            WriteOutcome(w, replay.Outcome);
            WriteTape(w, replay.Tape);
        }
        return file.ToArray();
    }

    /// <summary>The format and game version a replay names, or null when the bytes are no replay.</summary>
    public static (int Format, string GameVersion)? ReadHeader(ReadOnlySpan<byte> data)
    {
        // The two bytes past the mark are the least a header can hold: the format byte and the
        // length byte of an empty version string.
        if (data.Length < Magic.Length + 2 || !data[..Magic.Length].SequenceEqual(Magic)) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(data[Magic.Length..].ToArray()), Encoding.UTF8);
            return (r.ReadByte(), r.ReadString());
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or DecoderFallbackException)
        {
            // A version string that is cut short or has a bad length counts as no replay, so
            // callers get null here and not an exception.
            return null;
        }
    }

    /// <summary>
    /// Reads a replay made by <paramref name="gameVersion"/>; throws <see cref="ReplayRefused"/>, saying why, for
    /// anything else: not a replay, another format or game version, or damaged.
    /// </summary>
    public static Replay Decode(byte[] data, string gameVersion)
    {
        // A null array is the caller's mistake and throws ArgumentNullException; bad contents
        // throw ReplayRefused.
        ArgumentNullException.ThrowIfNull(data);
        if (ReadHeader(data) is not var (format, version)) throw new ReplayRefused("it is not a replay of this game");
        // Checked before anything is inflated, as the body's layout is only known for this format.
        // The game version must match exactly, character for character.
        if (format != FormatVersion || version != gameVersion)
            throw new ReplayRefused($"it was recorded by Quarrant {version} (replay format {format}); this is Quarrant {gameVersion} (replay format {FormatVersion}), which plays only its own replays");
        try
        {
            using var file = new MemoryStream(data);
            file.Position = Magic.Length;
            using (var head = new BinaryReader(file, Encoding.UTF8, leaveOpen: true))
            {
                // Both values are already known from ReadHeader; they are read again only to move
                // the file's position past them, to the first deflated byte.
                head.ReadByte();
                head.ReadString();
            }
            using var deflate = new DeflateStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            var start = ReadStart(r);
            var outcome = ReadOutcome(r);
            var tape = ReadTape(r);
            return new Replay(version, start, tape, outcome);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or FormatException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            // Gathers what the readers below can throw on bad bytes, including the
            // ArgumentException of a DateTime whose ticks are out of range, so callers need to
            // catch one type only.
            throw new ReplayRefused($"it is damaged ({e.Message})");
        }
    }

    // ---------------------------------------------------------------- the start

    private static void WriteStart(BinaryWriter w, ReplayStart s)
    {
        // This order is the format. ReadStart mirrors it value by value, and a change in one alone
        // would shift everything read after it.
        var c = s.Clocks;
        w.Write(c.Time); w.Write(c.Realtime); w.Write(c.FixedTime); w.Write(c.FixedAccumulator); w.Write(c.FrameCount);
        w.Write(c.DeltaTime); w.Write(c.UnscaledDeltaTime); w.Write(c.TimeScale); w.Write(c.FixedDeltaTime); w.Write(c.MaximumDeltaTime);
        w.Write(s.BuiltInFrame);
        w.Write(s.Random.S0); w.Write(s.Random.S1); w.Write(s.Random.Draws);
        WriteVector(w, s.Screen);
        w.Write(s.Focused);
        w.Write((byte)s.Network);
        // Only the ticks are stored, not the DateTime's kind; ReadStart marks the time as UTC
        // again.
        w.Write(s.WallClockUtc.Ticks);
        w.Write(s.TrackerLive);
        w.Write(s.Ads.VideoSeconds); w.Write(s.Ads.NeverReady); w.Write(s.Ads.TestMode);
        WriteInput(w, s.Input);
        w.Write7BitEncodedInt(s.Prefs.Count);
        // Each saved key carries its type byte before its value, because the value's width depends
        // on it: four bytes for a whole number or a float, a length and characters for text.
        foreach (var (key, value) in s.Prefs)
        {
            w.Write(key);
            w.Write((byte)value.Type);
            switch (value.Type)
            {
                case PrefType.Int: w.Write(value.IntValue); break;
                case PrefType.Float: w.Write(value.FloatValue); break;
                default: w.Write(value.TextValue); break;
            }
        }
        w.Write7BitEncodedInt(s.Items.Count);
        foreach (var (id, count) in s.Items)
        {
            w.Write(id);
            w.Write(count);
        }
    }

    private static ReplayStart ReadStart(BinaryReader r)
    {
        // C# evaluates arguments from left to right, so these reads follow the order of
        // WriteStart. Reordering constructor parameters therefore means checking the reads too.
        var clocks = new WorldClocks(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var builtInFrame = r.ReadBoolean();
        var random = new RandomState(r.ReadUInt64(), r.ReadUInt64(), r.ReadInt32());
        var screen = ReadVector(r);
        var focused = r.ReadBoolean();
        var network = (NetworkReachability)r.ReadByte();
        var wall = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
        var tracker = r.ReadBoolean();
        var ads = new ReplayAds(r.ReadSingle(), r.ReadBoolean(), r.ReadBoolean());
        var input = ReadInput(r);
        var prefs = new KeyValuePair<string, PrefValue>[Count(r)];
        for (var i = 0; i < prefs.Length; i++)
        {
            var key = r.ReadString();
            var type = (PrefType)r.ReadByte();
            // An unknown type gives no clue to how long its value is, so nothing after it could be
            // read; the replay is refused instead of skipping the key.
            prefs[i] = new(key, type switch
            {
                PrefType.Int => PrefValue.OfInt(r.ReadInt32()),
                PrefType.Float => PrefValue.OfFloat(r.ReadSingle()),
                PrefType.Text => PrefValue.OfText(r.ReadString()),
                _ => throw new InvalidDataException($"a saved key of an unknown type ({(int)type})"),
            });
        }
        var items = new KeyValuePair<string, int>[Count(r)];
        for (var i = 0; i < items.Length; i++) items[i] = new(r.ReadString(), r.ReadInt32());
        return new ReplayStart
        {
            Clocks = clocks, BuiltInFrame = builtInFrame, Random = random, Screen = screen, Focused = focused, Network = network, WallClockUtc = wall,
            TrackerLive = tracker, Ads = ads, Input = input, Prefs = prefs, Items = items,
        };
    }

    private static void WriteInput(BinaryWriter w, InputSnapshot s)
    {
        w.Write7BitEncodedInt(s.Fingers.Length);
        foreach (var f in s.Fingers)
        {
            w.Write(f.Id);
            WriteVector(w, f.Position);
            WriteVector(w, f.LastReported);
            // Four flags packed into one byte, bits 1, 2, 4 and 8. A finger that is down with its
            // beginning still pending is 1 | 2 = 3, and ReadInput tests the same bits.
            w.Write((byte)((f.Down ? 1 : 0) | (f.BeganPending ? 2 : 0) | (f.EndPending ? 4 : 0) | (f.Canceled ? 8 : 0)));
        }
        WriteVector(w, s.MousePosition);
        w.Write(s.MouseDown);
        WriteKeys(w, s.HeldKeys);
        w.Write7BitEncodedInt(s.QueuedPointers.Length);
        // Queued pointers borrow the tape's event form, kind byte included; ReadInput reads them
        // with ReadEvent and takes the Pointer back out.
        foreach (var p in s.QueuedPointers) WriteEvent(w, InputEvent.Of(p));
        w.Write7BitEncodedInt(s.QueuedKeys.Length);
        foreach (var k in s.QueuedKeys)
        {
            w.Write((byte)k.Key);
            w.Write(k.Down);
        }
        WriteKeys(w, s.QueuedTaps);
        w.Write(s.QueuedText);
        WriteVector(w, s.QueuedScroll);
        var pad = s.Pad;
        WriteButtons(w, pad.Physical);
        WriteButtons(w, pad.Held);
        WriteVector(w, pad.Stick);
        WriteVector(w, pad.StickQueued);
        // 255 stands for no direction, so no PadButton used here may have that value. ReadInput
        // maps it back to null.
        w.Write(pad.StickDirection is { } d ? (byte)d : byte.MaxValue);
        w.Write7BitEncodedInt(pad.Repeats.Length);
        foreach (var rep in pad.Repeats)
        {
            w.Write(rep.Held);
            w.Write(rep.UntilNext);
        }
        w.Write7BitEncodedInt(pad.Queued.Length);
        foreach (var q in pad.Queued)
        {
            w.Write((byte)q.Button);
            w.Write(q.Down);
        }
        WriteButtons(w, pad.QueuedTaps);
    }

    private static InputSnapshot ReadInput(BinaryReader r)
    {
        // Everything is read into locals in the order of WriteInput, and the snapshot is put
        // together only at the end, so the order of its properties does not matter here.
        var fingers = new FingerState[Count(r)];
        for (var i = 0; i < fingers.Length; i++)
        {
            var id = r.ReadInt32();
            var pos = ReadVector(r);
            var last = ReadVector(r);
            var flags = r.ReadByte();
            fingers[i] = new FingerState(id, pos, last, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, (flags & 8) != 0);
        }
        var mouse = ReadVector(r);
        var mouseDown = r.ReadBoolean();
        var held = ReadKeys(r);
        var pointers = new PointerEvent[Count(r)];
        for (var i = 0; i < pointers.Length; i++) pointers[i] = ReadEvent(r).Pointer;
        var keys = new KeyChange[Count(r)];
        for (var i = 0; i < keys.Length; i++) keys[i] = new KeyChange((Key)r.ReadByte(), r.ReadBoolean());
        var taps = ReadKeys(r);
        var text = r.ReadString();
        var scroll = ReadVector(r);
        var physical = ReadButtons(r);
        var padHeld = ReadButtons(r);
        var stick = ReadVector(r);
        var stickQueued = ReadVector(r);
        var direction = r.ReadByte();
        var repeats = new RepeatState[Count(r)];
        for (var i = 0; i < repeats.Length; i++) repeats[i] = new RepeatState(r.ReadBoolean(), r.ReadSingle());
        var queued = new PadChange[Count(r)];
        for (var i = 0; i < queued.Length; i++) queued[i] = new PadChange((PadButton)r.ReadByte(), r.ReadBoolean());
        var padTaps = ReadButtons(r);
        return new InputSnapshot
        {
            Fingers = fingers, MousePosition = mouse, MouseDown = mouseDown, HeldKeys = held, QueuedPointers = pointers,
            QueuedKeys = keys, QueuedTaps = taps, QueuedText = text, QueuedScroll = scroll,
            Pad = new PadSnapshot
            {
                Physical = physical, Held = padHeld, Stick = stick, StickQueued = stickQueued,
                StickDirection = direction == byte.MaxValue ? null : (PadButton)direction,
                Repeats = repeats, Queued = queued, QueuedTaps = padTaps,
            },
        };
    }

    // ---------------------------------------------------------------- the outcome

    private static void WriteOutcome(BinaryWriter w, ReplayOutcome o)
    {
        // ReadOutcome reads in exactly this order, the five figures last.
        w.Write(o.Finished);
        w.Write((byte)o.Kind);
        w.Write(o.Level);
        w.Write(o.Day);
        w.Write(o.Score); w.Write(o.Points); w.Write(o.Target); w.Write(o.MoveCount); w.Write(o.Bonus);
        w.Write(o.Abandoned);
        w.Write(o.Board);
        var f = o.Figures;
        w.Write(f.Calculations); w.Write(f.Triples); w.Write(f.Bombs); w.Write(f.Items); w.Write(f.Seconds);
    }

    /// <summary>
    /// Here the initializer itself does the reading: its members are assigned in the order written,
    /// so moving a line changes which bytes it gets. A kind above Daily is refused.
    /// </summary>
    private static ReplayOutcome ReadOutcome(BinaryReader r) => new()
    {
        Finished = r.ReadBoolean(),
        Kind = r.ReadByte() switch { <= (byte)RunKind.Daily and var k => (RunKind)k, var k => throw new InvalidDataException($"a run of an unknown kind ({k})") },
        Level = r.ReadInt32(),
        Day = r.ReadString(),
        Score = r.ReadSingle(), Points = r.ReadSingle(), Target = r.ReadInt32(), MoveCount = r.ReadInt32(), Bonus = r.ReadSingle(),
        Abandoned = r.ReadBoolean(),
        Board = r.ReadString(),
        Figures = new RunFigures(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadDouble()),
    };

    // ---------------------------------------------------------------- the frames

    private static void WriteTape(BinaryWriter w, InputTape tape)
    {
        // Each frame is a head, then its step if the head calls for one, then its events. Steps of
        // 0.0167, 0.0167 and 0.0166 s are written as a change of 167 ticks, as the same step, and
        // as a change of -1.
        w.Write7BitEncodedInt(tape.FrameCount);
        var lastBits = 0;
        long lastTicks = 0;
        for (var i = 0; i < tape.FrameCount; i++)
        {
            var step = tape.StepOf(i);
            var bits = BitConverter.SingleToInt32Bits(step);
            var events = tape.EventsOf(i);
            // Only a candidate: the step is stored in ticks if turning them back gives the very
            // same float bits. Negative zero, for one, rounds to 0 ticks but has other bits, so it
            // is kept raw.
            var ticks = (long)Math.Round(step * TicksPerSecond);
            int kind;
            // Bits are compared, not values, so playback gets the identical float. The first frame
            // is left out because lastBits starts at 0, the bits of a zero step, and ReadTape
            // refuses a first frame that repeats.
            if (i > 0 && bits == lastBits) kind = SameStep;
            else if (BitConverter.SingleToInt32Bits((float)(ticks / TicksPerSecond)) == bits && ticks is >= 0 and < int.MaxValue) kind = TickStep;
            else kind = RawStep;
            // Kind in the low two bits, event count above them: a tick step with two events is 1 |
            // (2 << 2) = 9. Up to 31 events the head fits in one byte.
            w.Write7BitEncodedInt(kind | (events.Length << 2));
            if (kind == TickStep) WriteSigned(w, ticks - lastTicks);
            else if (kind == RawStep) w.Write(bits);
            if (kind != SameStep)
            {
                lastBits = bits;
                // A raw step leaves lastTicks alone, so the next change counts from the last step
                // stored in ticks. ReadTape has to do the same or later steps would drift.
                if (kind == TickStep) lastTicks = ticks;
            }
            foreach (var e in events) WriteEvent(w, e);
        }
    }

    private static InputTape ReadTape(BinaryReader r)
    {
        var tape = new InputTape();
        var frames = Count(r);
        var lastBits = 0;
        long lastTicks = 0;
        // One list serves all frames. The span handed to AddFrame looks into it and holds only
        // until the list is refilled for the next frame.
        var events = new List<InputEvent>();
        for (var i = 0; i < frames; i++)
        {
            var head = r.Read7BitEncodedInt();
            // Undoes the packing in WriteTape: a head of 9 gives kind 1 and two events.
            var kind = head & 3;
            var count = head >> 2;
            switch (kind)
            {
                case SameStep:
                    if (i == 0) throw new InvalidDataException("the first frame repeats a step before it");
                    break;
                case TickStep:
                    lastTicks += ReadSigned(r);
                    // The same division and cast that WriteTape tested, which is why the float
                    // comes back bit for bit.
                    lastBits = BitConverter.SingleToInt32Bits((float)(lastTicks / TicksPerSecond));
                    break;
                case RawStep:
                    lastBits = r.ReadInt32();
                    break;
                default:
                    throw new InvalidDataException($"a frame of an unknown kind ({kind})");
            }
            events.Clear();
            for (var k = 0; k < count; k++) events.Add(ReadEvent(r));
            var step = BitConverter.Int32BitsToSingle(lastBits);
            // Checked on the rebuilt float, whichever way it was stored, so no NaN, infinite or
            // negative step reaches the tape.
            if (!float.IsFinite(step) || step < 0) throw new InvalidDataException("a frame's step is not a time");
            tape.AddFrame(step, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(events));
        }
        return tape;
    }

    private static void WriteEvent(BinaryWriter w, InputEvent e)
    {
        // The kind byte decides what follows, and ReadEvent must agree on it for each kind.
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.Pointer:
                w.Write7BitEncodedInt(e.Code);
                WriteVector(w, e.Value);
                break;
            case InputEventKind.Text:
                // Null text is written as an empty string and comes back as one.
                w.Write(e.Text ?? "");
                break;
            case InputEventKind.Scroll:
            case InputEventKind.Stick:
            case InputEventKind.Screen:
                WriteVector(w, e.Value);
                break;
            case InputEventKind.PadReleaseAll:
                break;
            default:
                // The remaining kinds store their code in one byte, so it must lie between 0 and
                // 255; pointer codes above have no such limit.
                w.Write((byte)e.Code);
                break;
        }
    }

    private static InputEvent ReadEvent(BinaryReader r)
    {
        var kind = (InputEventKind)r.ReadByte();
        // For a pointer, the constructor reads the code before "with" reads the vector, matching
        // the order written. Kinds up to Screen without an arm of their own carry a code byte;
        // anything numbered above Screen is refused.
        return kind switch
        {
            InputEventKind.Pointer => new InputEvent(kind, Code: r.Read7BitEncodedInt()) with { Value = ReadVector(r) },
            InputEventKind.Text => new InputEvent(kind, Text: r.ReadString()),
            InputEventKind.Scroll or InputEventKind.Stick or InputEventKind.Screen => new InputEvent(kind, ReadVector(r)),
            InputEventKind.PadReleaseAll => new InputEvent(kind),
            <= InputEventKind.Screen => new InputEvent(kind, Code: r.ReadByte()),
            _ => throw new InvalidDataException($"an input event of an unknown kind ({(int)kind})"),
        };
    }

    // ---------------------------------------------------------------- small parts

    private static int Count(BinaryReader r)
    {
        // Each list length and the frame count pass through here before anything is allocated or
        // looped over, so a damaged count such as -1 ends as a refusal and not as a failed
        // allocation.
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > 50_000_000) throw new InvalidDataException($"a count out of bounds ({n})");
        return n;
    }

    /// <summary>
    /// Folds the sign into the lowest bit so that small changes either way stay short: 0, -1, 1, -2
    /// become 0, 1, 2, 3. Written plainly, -1 would take ten bytes.
    /// </summary>
    private static void WriteSigned(BinaryWriter w, long v) => w.Write7BitEncodedInt64((v << 1) ^ (v >> 63));

    private static long ReadSigned(BinaryReader r)
    {
        // Unsigned, so the shift brings in a zero at the top. For 1 this gives 0 ^ -1 = -1, and
        // for 2 it gives 1 ^ 0 = 1.
        var z = (ulong)r.Read7BitEncodedInt64();
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// One byte a key after the count, so key values must fit in a byte; the buttons below follow
    /// the same rule.
    /// </summary>
    private static void WriteKeys(BinaryWriter w, Key[] keys)
    {
        w.Write7BitEncodedInt(keys.Length);
        foreach (var k in keys) w.Write((byte)k);
    }

    private static Key[] ReadKeys(BinaryReader r)
    {
        var keys = new Key[Count(r)];
        for (var i = 0; i < keys.Length; i++) keys[i] = (Key)r.ReadByte();
        return keys;
    }

    private static void WriteButtons(BinaryWriter w, PadButton[] buttons)
    {
        w.Write7BitEncodedInt(buttons.Length);
        foreach (var b in buttons) w.Write((byte)b);
    }

    private static PadButton[] ReadButtons(BinaryReader r)
    {
        var buttons = new PadButton[Count(r)];
        for (var i = 0; i < buttons.Length; i++) buttons[i] = (PadButton)r.ReadByte();
        return buttons;
    }
}
