using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Replay;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;

namespace Quarrant.Tests.Progress;

/// <summary>
/// A replay as bytes: everything it holds comes back as it was, it names its format and the game's version
/// (another version's is refused, saying which), damage is said as damage, and a minute of play costs a few KB.
/// </summary>
public class ReplayCodecTests
{
    private static Replay Sample(Func<int, float> step, int frames, int everyNth = 30, string version = "0.1.0")
    {
        var tape = new InputTape();
        for (var i = 0; i < frames; i++)
        {
            InputEvent[] events = i % everyNth == 0
                ? [InputEvent.Of(new PointerEvent(PointerAction.Down, new Vector2(100.25f + i % 97, 300.5f))), InputEvent.Of(new PointerEvent(PointerAction.Move, new Vector2(150, 300), 2)),
                   InputEvent.Of(new PointerEvent(PointerAction.Up, new Vector2(200, 300.75f)))]
                : i % 211 == 5 ? [InputEvent.KeyTap(Key.Space), InputEvent.Typed("42"), InputEvent.PadDown(PadButton.Y), InputEvent.Stick(new Vector2(0.8f, -0.1f)),
                                  InputEvent.PadReleaseAll(), InputEvent.Focus(false), InputEvent.Network(NetworkReachability.ReachableViaLocalAreaNetwork),
                                  InputEvent.Screen(new Vector2(1280, 960)), InputEvent.Scroll(new Vector2(0, -1))]
                : [];
            tape.AddFrame(step(i), events);
        }
        var start = new ReplayStart
        {
            Clocks = new WorldClocks(12.5, 14.25, 12.48, 0.0125, 731, 0.0167f, 0.0167f, 1f, 0.02f, 1f / 3f),
            BuiltInFrame = true,
            Random = new RandomState(0x1234_5678_9ABC_DEF0UL, 42UL, 77),
            Screen = new Vector2(1280, 960),
            Focused = false,
            Network = NetworkReachability.ReachableViaCarrierDataNetwork,
            Input = new InputSnapshot
            {
                Fingers = [new FingerState(0, new Vector2(1, 2), new Vector2(3, 4), true, false, true, false)],
                MousePosition = new Vector2(5, 6),
                MouseDown = true,
                HeldKeys = [Key.LeftShift],
                QueuedPointers = [new PointerEvent(PointerAction.Move, new Vector2(7, 8), 1)],
                QueuedKeys = [new KeyChange(Key.A, true)],
                QueuedTaps = [Key.Tab],
                QueuedText = "9",
                QueuedScroll = new Vector2(0, 1),
                Pad = new PadSnapshot
                {
                    Physical = [PadButton.DpadLeft], Held = [PadButton.DpadLeft], Stick = new Vector2(-0.6f, 0), StickQueued = new Vector2(-0.6f, 0),
                    StickDirection = PadButton.DpadLeft, Repeats = [default, default, new RepeatState(true, 0.12f), default],
                    Queued = [new PadChange(PadButton.A, false)], QueuedTaps = [PadButton.B],
                },
            },
            WallClockUtc = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc),
            Prefs = [new("audio", PrefValue.OfText("on")), new("currentLevel", PrefValue.OfInt(4)), new("Score", PrefValue.OfFloat(-0.0f))],
            Items = [new("zk.bombs", 3)],
            Ads = new ReplayAds(3.5f, true, false),
            TrackerLive = true,
        };
        var outcome = new ReplayOutcome
        {
            Finished = true, Kind = RunKind.Daily, Level = 998, Day = "2026-03-01", Score = 1250.5f, Points = 44, Target = 9999999,
            MoveCount = 7, Bonus = 0, Abandoned = true, Board = "1 2/+ -", Figures = new RunFigures(7, 2, 1, 3, 61.25),
        };
        return new Replay(version, start, tape, outcome);
    }

    [Fact]
    public void Everything_a_replay_holds_comes_back_from_its_bytes()
    {
        var replay = Sample(i => i % 3 == 0 ? 1f / 60f : ReplayCodec.ToTicks(0.013f + i % 5 * 0.004f), 900);
        var bytes = ReplayCodec.Encode(replay);

        var back = ReplayCodec.Decode(bytes, "0.1.0");

        Assert.Equal(replay.Start with { Prefs = [], Items = [], Input = new() }, back.Start with { Prefs = [], Items = [], Input = new() });
        Assert.Equal(replay.Start.Prefs, back.Start.Prefs);
        Assert.Equal(BitConverter.SingleToInt32Bits(-0.0f), BitConverter.SingleToInt32Bits(back.Start.Prefs[2].Value.FloatValue));
        Assert.Equal(replay.Start.Items, back.Start.Items);
        Assert.Equivalent(replay.Start.Input, back.Start.Input, strict: true);
        Assert.Equal(replay.Outcome, back.Outcome);
        Assert.Equal(replay.Tape.FrameCount, back.Tape.FrameCount);
        for (var f = 0; f < replay.Tape.FrameCount; f++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(replay.Tape.StepOf(f)), BitConverter.SingleToInt32Bits(back.Tape.StepOf(f)));
            Assert.Equal(replay.Tape.EventsOf(f).ToArray(), back.Tape.EventsOf(f).ToArray());
        }
        Assert.Equal(bytes, ReplayCodec.Encode(back));
    }

    [Theory]
    [InlineData("0.0.9", 1)]
    [InlineData("0.1.0", 2)]
    public void A_replay_of_another_version_is_refused_naming_both_versions(string version, int format)
    {
        var bytes = ReplayCodec.Encode(Sample(_ => 0.02f, 10, version: version));
        if (format != ReplayCodec.FormatVersion) bytes[4] = (byte)format;

        var refused = Assert.Throws<ReplayRefused>(() => ReplayCodec.Decode(bytes, "0.1.0"));

        Assert.Equal($"it was recorded by Quarrant {version} (replay format {format}); this is Quarrant 0.1.0 (replay format {ReplayCodec.FormatVersion}), which plays only its own replays",
            refused.Message);
    }

    [Theory]
    [InlineData("not a replay")]
    [InlineData("truncated")]
    [InlineData("scrambled")]
    public void Bytes_that_are_no_whole_replay_are_refused_as_such(string damage)
    {
        var bytes = ReplayCodec.Encode(Sample(_ => 0.02f, 400));
        byte[] bad = damage switch
        {
            "not a replay" => "PNG....not a replay"u8.ToArray(),
            "truncated" => bytes[..(bytes.Length / 2)],
            _ => bytes.Select((b, i) => i > 14 ? (byte)(b ^ 0x5A) : b).ToArray(),
        };

        var refused = Assert.Throws<ReplayRefused>(() => ReplayCodec.Decode(bad, "0.1.0"));

        Assert.StartsWith(damage == "not a replay" ? "it is not a replay" : "it is damaged", refused.Message);
    }

    public static TheoryData<string, Func<int, float>, int> Paces => new()
    {
        // A window in step with a 60 Hz monitor, a few tenths of a millisecond off now and then.
        { "a monitor's rate", i => ReplayCodec.ToTicks(0.0167f + (i % 11 == 0 ? 0.0003f : 0f) - (i % 17 == 0 ? 0.0002f : 0f)), 3000 },
        // A busy software-drawn window: every frame 12 to 40 ms, all different.
        { "uneven frames", i => ReplayCodec.ToTicks(0.012f + (int)(((uint)i * 2654435761u) >> 8) % 281 / 10000f), 6000 },
        // The headless host's fixed step.
        { "a fixed step", _ => 1f / 60f, 1000 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void A_minute_of_play_with_a_swipe_every_half_second_costs_a_few_kilobytes(string pace, Func<int, float> step, int mostBytes)
    {
        // A minute of frames at the pace, with a swipe (down, move, up) every thirtieth frame.
        var frames = 0;
        var seconds = 0.0;
        while (seconds < 60) seconds += step(frames++);
        var bytes = ReplayCodec.Encode(Sample(step, frames)).Length;
        Assert.True(bytes <= mostBytes, $"{pace}: {frames} frames and {frames / 30} swipes took {bytes} bytes (at most {mostBytes})");
    }
}
