using System.Globalization;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Game.Storage;
using Xunit.Abstractions;

namespace Quarrant.Tests.Probes;

/// <summary>
/// The real game playing the bonus games and the fortune wheel as fast as it can, killed at random moments
/// as a crash or a power cut would, and started again: every play is paid its prize or given back its stake,
/// never both and never neither. QUARRANT_PLAY_KILLS sets how many kills a game gets (a longer run than the
/// test suite's own, from the command line).
/// </summary>
public sealed class KilledPlayTests(ITestOutputHelper output) : ProbeTest
{
    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("QUARRANT_PLAY_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 6;

    private string Data => Path.Combine(Dir, "data");
    private string Settings => Path.Combine(Dir, "settings.json");

    /// <summary>What the player owns: the item counts and the wheel's saved key (1: a spin to use).</summary>
    private sealed record Holdings(Dictionary<string, long> Items, int Spin)
    {
        public long this[string item] => Items.GetValueOrDefault(item);

        public Holdings Plus(string item, long amount)
        {
            var items = new Dictionary<string, long>(Items, StringComparer.Ordinal);
            items[item] = items.GetValueOrDefault(item) + amount;
            return this with { Items = items };
        }

        public bool SameAs(Holdings other) =>
            Spin == other.Spin && Items.Keys.Union(other.Items.Keys).All(k => this[k] == other[k]);

        public override string ToString() =>
            string.Join(", ", Items.Where(i => i.Value != 0).OrderBy(i => i.Key, StringComparer.Ordinal).Select(i => $"{i.Key}={i.Value}")) + $", spin={Spin}";
    }

    private Holdings Read(out int pending)
    {
        var log = new MemoryLog();
        using var db = GameSave.Open(Data, log);
        Assert.True(db.IsDurable, string.Join("\n", log.Lines));
        pending = new SqlitePendingPlayStore(db).Snapshot().Count;
        var items = new SqliteItemStore(db).Snapshot().ToDictionary(p => p.Key, p => (long)p.Value, StringComparer.Ordinal);
        return new Holdings(items, new SqlitePrefsStore(db).GetInt(PrefKeys.FortuneWheel));
    }

    private static (string Item, int Amount) PrizeOf(string game, int index) =>
        game == PendingPlays.FortuneWheel
            ? (FortuneWheelSceneBuilder.Prizes[index].entry, FortuneWheelSceneBuilder.Prizes[index].amount)
            : (PrizeTable.Prizes[index].Entry, PrizeTable.Prizes[index].Amount);

    [Theory]
    [InlineData(PendingPlays.BallMachine)]
    [InlineData(PendingPlays.ClawCrane)]
    [InlineData(PendingPlays.FortuneWheel)]
    public void A_play_killed_at_any_moment_is_paid_or_given_back_as_the_game_starts_again(string game)
    {
        File.WriteAllText(Settings, "{}");
        using (var first = new ChildProcess(ChildProcess.Game, ["--headless", "--frames", "1", "--data-dir", Data, "--settings", Settings, "--item", "coins=10000000"]))
            Assert.Equal(0, first.WaitForExit());
        var random = new Random(game.Length * 7919);
        var held = Read(out _);
        int plays = 0, killedMidPlay = 0;

        for (var kill = 1; kill <= Kills; kill++)
        {
            using var probe = new ChildProcess(ChildProcess.SaveProbe, ["play", Data, game, random.Next(1, 1000).ToString(CultureInfo.InvariantCulture), Settings]);
            Assert.Equal("ready", probe.ReadLine());
            var wait = random.Next(0, 300);
            Thread.Sleep(wait);
            for (int i = 0, spin = random.Next(0, 100_000); i < spin; i++) Thread.SpinWait(1);
            probe.KillHard();

            // What the killed run was told had been saved: the holdings it leaves, and the play it was in.
            var ledger = held;
            bool open = false;      // a stake was taken and its prize not yet paid
            int drawn = -1;         // the prize the open play had drawn, if it said
            foreach (var line in probe.RemainingLines())
            {
                var word = line.Split(' ');
                switch (word[0])
                {
                    case "staked": ledger = ledger.Plus(ItemEntries.Coins, -PrizeTable.PlayCost); open = true; drawn = -1; plays++; break;
                    case "spin": ledger = ledger with { Spin = 1 }; break;
                    case "spun": ledger = ledger with { Spin = 0 }; open = true; drawn = int.Parse(word[1], CultureInfo.InvariantCulture); plays++; break;
                    case "drawn": drawn = int.Parse(word[1], CultureInfo.InvariantCulture); break;
                    case "paid":
                        var (item, amount) = PrizeOf(game, int.Parse(word[1], CultureInfo.InvariantCulture));
                        ledger = ledger.Plus(item, amount);
                        open = false;
                        break;
                    default: Assert.Fail($"kill {kill}: the probe said '{line}'\n{probe.Errors}"); break;
                }
            }
            var pending = SaveOnDisk.PendingPlays(Data);
            if (pending > 0) killedMidPlay++;

            using (var next = new ChildProcess(ChildProcess.Game, ["--headless", "--frames", "2", "--data-dir", Data, "--settings", Settings]))
            {
                Assert.Equal(0, next.WaitForExit());
                // One line for each play it settled, and nothing else.
                var said = next.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.Equal(pending, said.Length);
                Assert.All(said, l => Assert.StartsWith("Plays: the " + game + " play", l));
            }
            var after = Read(out var left);
            Assert.Equal(0, left);

            // The ways the moment of the kill can have fallen, and what each must leave.
            var allowed = new List<Holdings>();
            if (open)
            {
                // The play it was in: its prize if it had drawn one (the one it said, if it said), else its stake back.
                if (drawn >= 0) allowed.Add(ledger.Plus(PrizeOf(game, drawn).Item, PrizeOf(game, drawn).Amount));
                else
                {
                    allowed.Add(game == PendingPlays.FortuneWheel ? ledger with { Spin = 1 } : ledger.Plus(ItemEntries.Coins, PrizeTable.PlayCost));
                    allowed.AddRange(Prizes(game).Select(p => ledger.Plus(p.Item, p.Amount)));
                }
            }
            else
            {
                // Nothing under way that it had said; or a play it began without getting to say so, paid or given
                // back (on the wheel, a spin it was given and did not get to say so, too).
                allowed.Add(ledger);
                if (game == PendingPlays.FortuneWheel) allowed.Add(ledger with { Spin = 1 });
                var started = game == PendingPlays.FortuneWheel ? ledger with { Spin = 0 } : ledger.Plus(ItemEntries.Coins, -PrizeTable.PlayCost);
                allowed.AddRange(Prizes(game).Select(p => started.Plus(p.Item, p.Amount)));
            }
            Assert.True(allowed.Exists(after.SameAs),
                $"kill {kill} ({wait} ms in, {(open ? "in a play" : "between plays")}, drawn {drawn}): the save holds {after}; it may hold only one of\n  {string.Join("\n  ", allowed)}");
            held = after;
        }
        output.WriteLine($"{game}: {Kills} kills, {killedMidPlay} of them with a play under way in the save, {plays} plays, 0 lost");
        Assert.True(killedMidPlay > 0, "no kill came in the middle of a play");
    }

    private static IEnumerable<(string Item, int Amount)> Prizes(string game) =>
        Enumerable.Range(0, game == PendingPlays.FortuneWheel ? FortuneWheelSceneBuilder.Prizes.Count : PrizeTable.Prizes.Count).Select(i => PrizeOf(game, i));
}
