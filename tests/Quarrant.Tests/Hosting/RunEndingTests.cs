using Quarrant.Engine;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Game.Storage;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>
/// However a run ends, its objects end as on a scene change (each component's disable and destroy steps) before
/// the save closes, so what a component settles as it goes is in the save. The endings a test can drive in
/// the process: the frames running out and the game's Quit; the signals and the window's close button are
/// in <c>SignalEndingTests</c> and <c>WindowCloseTests</c>.
/// </summary>
public sealed class RunEndingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-ending-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    /// <summary>Notes its object's ending steps, and saves a key as it is destroyed.</summary>
    private sealed class EndRecorder : Behaviour
    {
        public List<string> seen = new();
        protected override void OnDisable() => seen.Add(GameObject.Name + " disabled");
        protected override void OnDestroy()
        {
            seen.Add(GameObject.Name + " destroyed");
            Prefs.SetInt("ended." + GameObject.Name, 1);
        }
    }

    private (IPrefsStore Prefs, IItemStore Items, int Pending) Reopen(out SaveDatabase db)
    {
        db = GameSave.Open(Data, new MemoryLog());
        Assert.True(db.IsDurable);
        return (new SqlitePrefsStore(db), new SqliteItemStore(db), new SqlitePendingPlayStore(db).Snapshot().Count);
    }

    [Theory]
    [InlineData("the game quits")]
    [InlineData("the frames run out")]
    public void Every_object_of_the_run_ends_before_the_save_closes(string ending)
    {
        var script = ending == "the game quits" ? "0.5 press QuitButton\n" : null;
        var h = new Headless(new HostOptions { DataDir = Data }, script);
        var seen = new List<string>();
        h.Frames(2);
        h.World.CreateObject("SceneThing").AddComponent<EndRecorder>(r => r.seen = seen);
        var kept = h.World.CreateObject("KeptThing");
        h.World.DontDestroyOnLoad(kept);
        kept.AddComponent<EndRecorder>(r => r.seen = seen);

        // As the headless host runs: frames until they run out or the game quits, then the end of the run.
        for (var i = 0; i < 120 && !h.Session.IsQuitRequested; i++) h.Frames(1);
        Assert.Equal(ending == "the game quits", h.Session.IsQuitRequested);
        Assert.Empty(seen);
        Assert.Equal(0, h.Session.Finish(0));
        h.Dispose();

        // Each object of the scene, and those kept across scenes too: disabled, then destroyed.
        Assert.Equal(["SceneThing disabled", "SceneThing destroyed"], seen.Where(s => s.StartsWith("Scene", StringComparison.Ordinal)));
        Assert.Equal(["KeptThing disabled", "KeptThing destroyed"], seen.Where(s => s.StartsWith("Kept", StringComparison.Ordinal)));
        var (prefs, _, _) = Reopen(out var db);
        using (db)
            Assert.Equal((1, 1), (prefs.GetInt("ended.SceneThing"), prefs.GetInt("ended.KeptThing")));
    }

    /// <summary>The play of the ball machine the run ends in, from a twin run of the same seed and script.</summary>
    private static int DrawnBy(int frames)
    {
        using var twin = new Headless(new HostOptions { FirstScene = SceneNames.BonusGame, Items = [KeyValuePair.Create("coins", 500)] }, "0.5 press PlayButton\n");
        twin.Frames(frames);
        return twin.World.FindObjectOfType<SlotMachine>()!.DrawnIndex;
    }

    [Theory]
    [InlineData(60, false)]  // ended while the balls are still shaken: no prize yet
    [InlineData(100, true)]  // ended while the prize falls: it was drawn
    public void A_bonus_play_the_frames_end_is_paid_if_it_had_drawn_and_refunded_if_not(int frames, bool drawn)
    {
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllText(script, "0.5 press PlayButton\n");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{}");
        var exit = HeadlessHost.Run(new HostOptions
        {
            Headless = true, DataDir = Data, FirstScene = SceneNames.BonusGame, Items = [KeyValuePair.Create("coins", 500)],
            InputFile = script, Frames = frames, Seed = 1, SettingsFile = settings,
        }, new MemoryLog());
        Assert.Equal(0, exit);

        var index = DrawnBy(frames);
        Assert.Equal(drawn, index >= 0);
        var (_, items, pending) = Reopen(out var db);
        using (db)
        {
            Assert.Equal(0, pending);
            var expected = new Dictionary<string, int> { ["coins"] = 500 };
            if (drawn)
            {
                var prize = PrizeTable.Prizes[index];
                expected["coins"] = 400;
                expected[prize.Entry] = expected.GetValueOrDefault(prize.Entry) + prize.Amount;
            }
            Assert.Equal(expected.Where(e => e.Value != 0).OrderBy(e => e.Key, StringComparer.Ordinal), items.Snapshot());
        }
    }

    [Fact]
    public void A_wheel_spin_the_game_ends_pays_the_sector_it_was_going_to_stop_on()
    {
        using (var h = new Headless(new HostOptions { DataDir = Data, FirstScene = SceneNames.FortuneWheel, Prefs = [KeyValuePair.Create(PrefKeys.FortuneWheel, PrefValue.OfInt(1))] }, "0.5 press SpinButton\n"))
        {
            h.Frames(90);
            var wheel = h.World.FindObjectOfType<FortuneWheel>()!;
            Assert.True(wheel.IsSpinning);
            var (_, entry, amount) = FortuneWheelSceneBuilder.Prizes[wheel.WinningIndex];
            h.World.Application.Quit();
            h.Session.Finish(0);

            var (prefs, items, pending) = Reopen(out var db);
            using (db)
            {
                Assert.Equal(0, pending);
                Assert.Equal(0, prefs.GetInt(PrefKeys.FortuneWheel));
                Assert.Equal([KeyValuePair.Create(entry, amount)], items.Snapshot());
            }
        }
    }
}
