using System.Text.Json;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Game.Storage;
using Quarrant.Game.Screens;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>"Reset progress" on the options screen: what it clears, what it keeps, and that it asks first.</summary>
public class ProgressResetTests
{
    /// <summary>A save of a player well on: stars on the map, a last result, a record and a full top ten, items and settings.</summary>
    private static readonly (string key, PrefValue value)[] Played =
    {
        (PrefKeys.LevelStars(1), PrefValue.OfInt(3)),
        (PrefKeys.LevelStars(2), PrefValue.OfInt(2)),
        (PrefKeys.LevelStars(15), PrefValue.OfInt(1)),
        (PrefKeys.LevelStars(120), PrefValue.OfInt(2)),       // a level of a longer map, kept by the map's own rule
        (PrefKeys.Score, PrefValue.OfFloat(9100f)),
        (PrefKeys.Points, PrefValue.OfFloat(320f)),
        (PrefKeys.Target, PrefValue.OfInt(275)),
        (PrefKeys.MoveCount, PrefValue.OfInt(41)),
        (PrefKeys.Bonus, PrefValue.OfFloat(450f)),
        (PrefKeys.ScoreTotal, PrefValue.OfFloat(9550f)),
        (PrefKeys.HiScore, PrefValue.OfFloat(12000f)),
        (PrefKeys.HiScoreOld, PrefValue.OfFloat(9000f)),
        (PrefKeys.HiScoreText, PrefValue.OfText(PrefKeys.NewRecord)),
        (PrefKeys.CurrentLevelComplete, PrefValue.OfInt(1)),
        (PrefKeys.CurrentLevelCompleteStars, PrefValue.OfInt(2)),
        (PrefKeys.MatchAbandoned, PrefValue.OfInt(1)),
        (PrefKeys.HighScore(1), PrefValue.OfInt(15230)),
        (PrefKeys.HighScore(2), PrefValue.OfInt(9870)),
        (PrefKeys.HighScore(10), PrefValue.OfInt(120)),
        // Kept:
        (PrefKeys.CurrentLevel, PrefValue.OfInt(3)),
        (PrefKeys.Coins, PrefValue.OfInt(60)),
        (PrefKeys.FortuneWheel, PrefValue.OfInt(1)),
        (PrefKeys.AdsCounter, PrefValue.OfInt(4)),
        (PrefKeys.Audio, PrefValue.OfText(PrefKeys.Off)),
        (PrefKeys.TutorialMode, PrefValue.OfInt(0)),
        (PrefKeys.EndlessMode, PrefValue.OfInt(1)),
        (PrefKeys.MusicVolume, PrefValue.OfFloat(0.4f)),
        (PrefKeys.ReducedMotion, PrefValue.OfInt(1)),
    };

    private static readonly KeyValuePair<string, int>[] Owned =
    {
        new(ItemEntries.Coins, 2500), new(ItemEntries.Bombs, 4), new(ItemEntries.ExtraTime15, 2), new(ItemEntries.ExtraTime30, 1),
        new(ItemEntries.RemoveAds, 1),
    };

    private static Headless Options(string script) =>
        new(new HostOptions
        {
            FirstScene = SceneNames.Options,
            Prefs = Played.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
            Items = Owned,
        }, script);

    private static string GameServiceJson(Headless h)
    {
        using var doc = JsonDocument.Parse(h.Session.DumpJson());
        return doc.RootElement.GetProperty("gameService").GetRawText();
    }

    [Fact]
    public void Reset_clears_stars_results_scores_and_the_top_ten_in_one_change_and_keeps_items_purchases_and_settings()
    {
        using var h = Options($"0.2 press {OptionsPanelBuilder.ResetButtonName}\n0.6 press {OptionsPanelBuilder.ConfirmButtonName}\n");
        h.RunUntilRealtime(0.4);
        Assert.NotNull(h.World.Find(OptionsPanelBuilder.ConfirmPanelName));
        Assert.Equal(OptionsMenu.ResetQuestion, h.World.Find("ResetQuestion")!.GetComponent<Quarrant.Engine.UI.Label>()!.text);
        // Asking writes nothing.
        Assert.Equal(3, h.World.Prefs.GetInt(PrefKeys.LevelStars(1)));
        var service = GameServiceJson(h);
        var writes = h.Session.Save.WriteCount;
        var before = h.World.Prefs.Snapshot().ToDictionary(p => p.Key, p => p.Value);

        h.RunUntilRealtime(0.8);
        Assert.Equal(writes + 1, h.Session.Save.WriteCount);
        Assert.Null(h.World.Find(OptionsPanelBuilder.ConfirmPanelName));
        Assert.Equal(OptionsMenu.ResetDone, h.World.Find(OptionsPanelBuilder.NoticeName)!.GetComponent<Quarrant.Engine.UI.Label>()!.text);

        var after = h.World.Prefs.Snapshot().ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(before.Keys.Order(), after.Keys.Order()); // no key made, none lost
        foreach (var (key, old) in before)
        {
            var now = after[key];
            Assert.Equal(old.Type, now.Type);
            if (ProgressReset.IsProgress(key))
                Assert.True(now == new PrefValue(old.Type, 0, 0f, ""), $"{key} still holds {now}");
            else
                Assert.True(now == old, $"{key} changed from {old} to {now}");
        }
        foreach (var (id, count) in Owned) Assert.Equal(count, h.World.Services.Require<IItemStore>().GetCount(id));
        Assert.Equal(service, GameServiceJson(h));
        // Keys never written stay so: the top ten's ranks that were empty are not made.
        Assert.False(h.World.Prefs.HasKey(PrefKeys.HighScore(5)));
        Assert.False(h.World.Prefs.HasKey(PrefKeys.LevelStars(3)));
    }

    [Theory]
    [InlineData(OptionsPanelBuilder.CancelButtonName)]
    [InlineData("Esc")]
    public void Cancel_or_Esc_leaves_everything_as_it_was(string answer)
    {
        var reply = answer == "Esc" ? "key Escape" : "press " + answer;
        using var h = Options($"0.2 press {OptionsPanelBuilder.ResetButtonName}\n0.6 {reply}\n");
        h.RunUntilRealtime(0.4);
        var before = h.World.Prefs.Snapshot().ToList();
        var writes = h.Session.Save.WriteCount;
        h.RunUntilRealtime(0.8);
        Assert.Null(h.World.Find(OptionsPanelBuilder.ConfirmPanelName));
        Assert.Equal(before, h.World.Prefs.Snapshot());
        Assert.Equal(writes, h.Session.Save.WriteCount);
        Assert.Equal("", h.World.Find(OptionsPanelBuilder.NoticeName)!.GetComponent<Quarrant.Engine.UI.Label>()!.text);
    }

    [Fact]
    public void After_a_reset_the_map_opens_with_only_the_first_level_open_and_the_top_ten_is_empty()
    {
        var script = $"0.2 press {OptionsPanelBuilder.ResetButtonName}\n0.4 press {OptionsPanelBuilder.ConfirmButtonName}\n" +
                     $"0.6 press {OptionsPanelBuilder.BackButtonName}\n1.2 press StartButton\n";
        using var h = Options(script);
        h.RunUntilRealtime(1.3);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection && h.World.FindObjectOfType<LevelMap>() != null, 60);
        h.Frames(2);
        var map = h.World.FindObjectOfType<LevelMap>()!;
        Assert.Equal(0, map.TotalStars);
        Assert.Equal(1, map.NewestUnlocked);
        Assert.False(map.IsLocked(1));
        Assert.True(map.IsLocked(2));
        Assert.Equal(0, h.World.ErrorCount);
        for (var rank = 1; rank <= PrefKeys.HighScoreCount; rank++) Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.HighScore(rank)));
    }

    [Theory]
    [InlineData("Level.001.StarsCount", true)]
    [InlineData("Level.1234.StarsCount", true)]
    [InlineData("Level.01.StarsCount", false)]
    [InlineData("Level.001.StarsCountX", false)]
    [InlineData("HighScore1", true)]
    [InlineData("HighScore10", true)]
    [InlineData("HighScore11", false)]
    [InlineData("HiScore", true)]
    [InlineData("coins", false)]
    [InlineData("currentLevel", false)]
    [InlineData("musicVolume", false)]
    public void Progress_is_told_apart_from_everything_else_by_its_key(string key, bool progress) =>
        Assert.Equal(progress, ProgressReset.IsProgress(key));
}
