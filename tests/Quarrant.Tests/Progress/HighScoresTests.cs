/*
 * Checks the endless top ten from both ends: how a finished run's total enters the saved table,
 * and how the high scores screen draws that table. The insertion cases save a table and a run's
 * figures, open them in a ResultsRig and read the table back. The screen tests write ranks to the
 * prefs before the scene opens, then let frames pass so that the rows can take up the values.
 * Several of them change the prefs while the screen is open, because the rows are expected to
 * follow the saved table and not a copy made at the start.
 */
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;
using static Quarrant.Tests.Progress.ResultsRig;

namespace Quarrant.Tests.Progress;

/// <summary>The top ten of endless totals: how a total goes in, and the screen that shows it.</summary>
public class HighScoresTests
{
    /// <summary>
    /// Each case has the table before, the run's total and the table after, best first. A total
    /// goes below entries equal to it, so a tie with rank 10 of a full table is dropped. Fractions
    /// are cut off before storing: 700.9 becomes 700.
    /// </summary>
    public static TheoryData<string, int[], float, int[]> Insertions => new()
    {
        { "between two entries", [900, 500], 700f, [900, 700, 500] },
        { "equal to rank 1 goes below it", [900, 500], 900f, [900, 900, 500] },
        { "a fraction is dropped", [900, 500], 700.9f, [900, 700, 500] },
        { "into an empty table", [], 1f, [1] },
        { "nothing for 0", [900], 0f, [900] },
        { "nothing for a negative total", [], -30f, [] },
        { "below a full table", [1000, 900, 800, 700, 600, 500, 400, 300, 200, 100], 50f, [1000, 900, 800, 700, 600, 500, 400, 300, 200, 100] },
        { "above a full table: rank 10 drops out", [1000, 900, 800, 700, 600, 500, 400, 300, 200, 100], 5000f, [5000, 1000, 900, 800, 700, 600, 500, 400, 300, 200] },
        { "equal to rank 10 of a full table", [1000, 900, 800, 700, 600, 500, 400, 300, 200, 100], 100f, [1000, 900, 800, 700, 600, 500, 400, 300, 200, 100] },
    };

    [Theory]
    [MemberData(nameof(Insertions))]
    public void An_endless_total_takes_the_first_place_it_beats(string name, int[] before, float total, int[] after)
    {
        var prefs = Figures(0, total, 0f, 0, 0f, 0, endless: 1);
        // Ranks count from 1, and those beyond the given entries are left without a key, which
        // reads as 0.
        for (var i = 0; i < before.Length; i++) prefs.Add(Int(PrefKeys.HighScore(i + 1), before[i]));
        using var r = new ResultsRig(signedIn: false, prefs);
        // The expected table is filled up with zeros to ten places, so the comparison also catches
        // a stray value below the listed entries.
        Assert.True(after.Concat(Enumerable.Repeat(0, 10 - after.Length)).SequenceEqual(HighScoreTable.Read(r.Prefs)), name);
    }

    private static Headless Screen(params (string key, PrefValue value)[] prefs) =>
        new(new HostOptions
        {
            FirstScene = SceneNames.HighScoresScene,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        });

    private static string Row(Headless h, int rank) => h.World.FindIncludingInactive(HighScoreTable.RowName(rank))!.GetComponent<Label>()!.text;

    [Fact]
    public void An_empty_table_shows_ten_ranks_of_0_and_a_filled_one_its_totals()
    {
        using (var empty = Screen())
        {
            empty.Frames(1);
            Assert.Equal(new[] { " 1) 0", " 2) 0", " 3) 0", " 4) 0", " 5) 0", " 6) 0", " 7) 0", " 8) 0", " 9) 0", "10) 0" },
                Enumerable.Range(1, 10).Select(n => Row(empty, n)));
        }
        // Ranks 1, 9 and 10 show the padding of the rank to two characters, and 12345678 shows
        // that long totals get no separators.
        using var filled = Screen(Int(PrefKeys.HighScore(1), 15230), Int(PrefKeys.HighScore(9), 980), Int(PrefKeys.HighScore(10), 12345678));
        filled.Frames(1);
        Assert.Equal(" 1) 15230", Row(filled, 1));
        Assert.Equal(" 9) 980", Row(filled, 9));
        Assert.Equal("10) 12345678", Row(filled, 10));
    }

    /// <summary>A place's look: its letters' colour and weight, its band and its medal (ranks 1 to 3).</summary>
    private static (Label label, Image band, GameObject? medal) Look(Headless h, int rank)
    {
        // The label sits inside its band, so the band is found through the label's parent, and the
        // medal is a child of the band. The medal comes back as null where the row has no such
        // child.
        var label = h.World.FindIncludingInactive(HighScoreTable.RowName(rank))!.GetComponent<Label>()!;
        var band = label.Transform.Parent!.GameObject.GetComponent<Image>()!;
        return (label, band, band.GameObject.FindChild("Medal"));
    }

    [Fact]
    public void Empty_places_keep_their_text_but_look_empty_with_no_band_no_medal_and_dim_plain_letters()
    {
        using var h = Screen(Int(PrefKeys.HighScore(1), 900), Int(PrefKeys.HighScore(2), 500));
        h.Frames(1);
        for (var rank = 1; rank <= 10; rank++)
        {
            var (label, band, medal) = Look(h, rank);
            if (rank <= 2)
            {
                Assert.Equal(1f, label.color.a);
                Assert.True(label.Bold);
                Assert.True(band.color.a > 0.3f, $"rank {rank} lost its band");
                Assert.True(medal!.ActiveSelf, $"rank {rank} lost its medal");
                continue;
            }
            Assert.Equal(HighScoreTable.RowText(rank, 0), label.text); // the text stays " 3) 0"
            Assert.InRange(label.color.a, 0.2f, 0.6f);
            Assert.False(label.Bold);
            Assert.Equal(0f, band.color.a);
            Assert.True(band.OutlineColor.a > 0f, $"rank {rank} shows no slot at all");
            // A row may have no medal object at all or a switched-off one, and both count as no
            // medal. Rank 3 is the second kind: its medal appears further down once a total
            // arrives.
            Assert.False(medal?.ActiveSelf ?? false, $"empty rank {rank} has a medal");
        }

        // A total that comes in while the screen is open takes the place's full look, medal and all.
        h.World.Prefs.SetInt(PrefKeys.HighScore(3), 300);
        h.Frames(1);
        var third = Look(h, 3);
        Assert.Equal(" 3) 300", third.label.text);
        Assert.Equal(1f, third.label.color.a);
        Assert.True(third.medal!.ActiveSelf);
        Assert.True(third.band.color.a > 0.3f);
    }

    [Fact]
    public void The_rows_follow_the_saved_table_while_the_screen_is_open_and_the_hidden_reset_clears_it()
    {
        using var h = Screen(Int(PrefKeys.HighScore(1), 900), Int(PrefKeys.HighScore(2), 500));
        h.Frames(1);
        // Find returns nothing for the reset button, so a player can't press it. The test calls
        // the component's method directly instead.
        Assert.Null(h.World.Find(HighScoresSceneBuilder.ResetButtonName));
        h.World.Prefs.SetInt(PrefKeys.HighScore(2), 650);
        h.Frames(1);
        Assert.Equal(" 2) 650", Row(h, 2));

        h.World.FindObjectOfType<HighScores>()!.ResetButton();
        h.Frames(1);
        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.HighScore(n))));
        Assert.Equal(" 1) 0", Row(h, 1));
    }

    [Fact]
    public void The_rows_follow_the_table_on_every_pass_without_allocating_while_it_stays_the_same()
    {
        using var h = Screen(Int(PrefKeys.HighScore(1), 900), Int(PrefKeys.HighScore(2), 500));
        // The first 30 frames let the one-time work of opening the scene finish, so that it isn't
        // counted in the measurement.
        h.Frames(30);
        // The counter covers this thread alone, which works because Frames runs the game on the
        // calling thread. Anything other than game frames between the two readings would be
        // counted as well.
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(60);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(" 2) 500", Row(h, 2));
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_screen_chimes_unless_the_sound_is_off_and_Back_returns_to_the_menu(string audio, bool heard)
    {
        using var h = Screen(Text(PrefKeys.Audio, audio));
        h.Frames(1);
        var source = h.World.FindObjectOfType<HighScores>()!.GameObject.GetComponent<AudioSource>()!;
        Assert.Equal(heard, source.Enabled);
        // PlayCount tells a chime that was played from a source that is merely enabled: exactly
        // one with sound on, none with it off.
        Assert.Equal(heard ? 1 : 0, source.PlayCount);
        h.World.Input.QueueKeyTap(Quarrant.Engine.Input.Key.Escape);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 30);
    }
}
