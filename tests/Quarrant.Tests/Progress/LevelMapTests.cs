/*
 * Opens the level map in headless games with chosen saves and checks what it unlocks, how it
 * scrolls and how a level is entered from it. Progress lives in the prefs: one star count per
 * level, plus the last result, which the map applies when it opens. A chosen level sends the
 * marker walking, and when it arrives the current level is saved and the level scene is loaded.
 * Input comes from timed scripts or queued events, so a test must run frames before it looks at
 * the effect. Each visit to the scene makes a new LevelMap, so tests that leave and return look it
 * up again.
 */
using System.Numerics;
using System.Text.Json;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Input;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Level;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>
/// The rule behind most of the expected maps: level 1 is open, and any other level is open exactly
/// when the one before it has at least one star. Stars on a locked level are kept but don't open
/// that level.
/// </summary>
public class LevelMapTests
{
    private static (string, PrefValue) Int(string key, int v) => (key, PrefValue.OfInt(v));
    /// <summary>
    /// The key carries the level in three digits, for instance "Level.015.StarsCount" for level 15.
    /// </summary>
    private static (string, PrefValue) Stars(int level, int v) => (PrefKeys.LevelStars(level), PrefValue.OfInt(v));

    /// <summary>The map scene with saved keys written before it opens.</summary>
    private static Headless Map(string? script = null, params (string key, PrefValue value)[] prefs) =>
        new(new HostOptions
        {
            FirstScene = SceneNames.LevelSelection,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        }, script);

    /// <summary>
    /// Looks the map up afresh on each call. A reference taken before a scene change belongs to the
    /// map that was left.
    /// </summary>
    private static LevelMap TheMap(Headless h) => h.World.FindObjectOfType<LevelMap>()!;

    /// <summary>The map's progress as "stars/locked" per level, e.g. "3 2 0 L L ..." (L for locked).</summary>
    private static string Progress(LevelMap map) =>
        string.Join(" ", Enumerable.Range(1, map.LevelCount).Select(n => map.IsLocked(n) ? "L" : map.GetStars(n).ToString()));

    /// <summary>
    /// Fills the given levels up to 15 with locks, so Expect("2", "3", "0") stands for "2 3 0" and
    /// twelve L. More than 15 entries would make the repeat count negative and throw.
    /// </summary>
    private static string Expect(params string[] first) =>
        string.Join(" ", first.Concat(Enumerable.Repeat("L", 15 - first.Length)));

    [Fact]
    public void A_fresh_map_has_level_1_open_and_every_other_level_locked()
    {
        using var h = Map();
        h.Frames(2);
        var map = TheMap(h);
        Assert.Equal(Expect("0"), Progress(map));
        Assert.Equal(15, map.LevelCount);
        Assert.True(map.StarsEnabled);
        Assert.True(h.World.Find("Level1Button")!.GetComponent<Button>()!.interactable);
        Assert.False(h.World.Find("Level2Button")!.GetComponent<Button>()!.interactable);
        Assert.Equal(1, map.markerLevel);
        Assert.Contains("Subscribe to events.", h.Log.Lines);
        // Opening a map without progress writes no star counts; a level gets its key when it is
        // won.
        Assert.DoesNotContain(h.World.Prefs.Snapshot(), p => p.Key.StartsWith("Level."));
    }

    [Fact]
    public void A_level_opens_when_the_level_before_it_has_a_star_whatever_came_earlier()
    {
        // Stars on levels 3 and 5 only (a save edited by hand): levels 4 and 6 open, 2, 3 and 5 stay shut
        // though they keep their stars; a count out of range reads as the nearest of 0 to 3.
        using var h = Map(null, Stars(3, 2), Stars(5, 9), Stars(6, -1));
        h.Frames(2);
        var map = TheMap(h);
        // Level 4 follows level 3 with its 2 stars, and level 6 follows level 5, whose 9 counts as
        // 3. Level 6 itself holds -1, read as 0, so level 7 stays locked.
        Assert.Equal("0 L L 0 L 0 L L L L L L L L L", Progress(map));
        // The progress text shows L for a locked level whatever it holds, so the kept stars of
        // levels 3 and 5 are read separately.
        Assert.Equal((2, 3, 0), (map.GetStars(3), map.GetStars(5), map.GetStars(6)));
    }

    /// <summary>
    /// The last result as the results screen leaves it, applied when the map opens. Before: levels 1 to 3
    /// won with 1, 3 and 2 stars (so level 4 is open) unless the case says otherwise.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 2, "1 3 2 2 0", null)]                                         // a win opens the next level
    [InlineData(2, 1, 1, "1 3 2 0", null)]                                           // fewer stars than before: the best stays
    [InlineData(3, 1, 3, "1 3 3 0", null)]                                           // more: they count
    [InlineData(4, 0, 3, "1 3 2 0", null)]                                           // a lost level changes nothing
    [InlineData(6, 1, 2, "1 3 2 0", "Can't complete locked level 6.")]
    [InlineData(0, 1, 2, "1 3 2 0", "Can't complete locked level 0.")]
    [InlineData(16, 1, 2, "1 3 2 0", "Can't complete locked level 16.")]
    [InlineData(4, 1, 0, "1 3 2 0", "Can't complete level 4. Invalid stars count 0.")]
    [InlineData(4, 1, 4, "1 3 2 0", "Can't complete level 4. Invalid stars count 4.")]
    [InlineData(4, 1, -2, "1 3 2 0", "Can't complete level 4. Invalid stars count -2.")]
    public void The_last_result_is_applied_to_the_map_when_it_opens(int level, int complete, int stars, string after, string? refusal)
    {
        // The last result takes three keys: the level, whether it was won, and its stars. With
        // level 3 won, level 4 is the newest open one, so 6 is refused as locked, while 0 and 16
        // lie outside the map and get the same message.
        using var h = Map(null, Stars(1, 1), Stars(2, 3), Stars(3, 2),
            Int(PrefKeys.CurrentLevel, level), Int(PrefKeys.CurrentLevelComplete, complete), Int(PrefKeys.CurrentLevelCompleteStars, stars));
        h.Frames(2);
        var map = TheMap(h);
        Assert.Equal(Expect(after.Split(' ')), Progress(map));
        for (var n = 1; n <= 15; n++)
        {
            var key = PrefKeys.LevelStars(n);
            Assert.Equal(map.GetStars(n), h.World.Prefs.GetInt(key));
            // A level without stars must have no key at all. After losing level 4, for example,
            // its key is absent and not stored as 0.
            Assert.Equal(map.GetStars(n) > 0, h.World.Prefs.HasKey(key));
        }
        // A refused result is logged once, and an accepted or lost one leaves no such line, so the
        // count matters as well as the text.
        var refusals = h.Log.Lines.Where(l => l.StartsWith("Can't complete")).ToList();
        if (refusal == null) Assert.Empty(refusals);
        else Assert.Equal(refusal, Assert.Single(refusals));
        // "currentLevel" is only read here; the result stays for the next visit.
        Assert.Equal(level, h.World.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(complete, h.World.Prefs.GetInt(PrefKeys.CurrentLevelComplete));
    }

    [Fact]
    public void Winning_the_last_level_stores_its_stars_and_opens_nothing_more()
    {
        // One star on each of levels 1 to 14 makes level 15 open. With its 3 stars the total is 14
        // + 3 = 17, out of 15 * 3 = 45.
        var before = Enumerable.Range(1, 14).Select(n => Stars(n, 1));
        using var h = Map(null, before.Concat(new[] { Int(PrefKeys.CurrentLevel, 15), Int(PrefKeys.CurrentLevelComplete, 1), Int(PrefKeys.CurrentLevelCompleteStars, 3) }).ToArray());
        h.Frames(2);
        var map = TheMap(h);
        Assert.Equal(3, map.GetStars(15));
        Assert.Equal(3, h.World.Prefs.GetInt("Level.015.StarsCount"));
        // The last level has no successor, so the win must not write anything for a level 16.
        Assert.False(h.World.Prefs.HasKey("Level.016.StarsCount"));
        Assert.Equal(17, map.TotalStars);
        Assert.Equal("17 / 45", h.World.Find("StarsTotal")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void A_win_is_applied_again_on_every_visit_without_changing_anything()
    {
        // Won level 2 with 3 stars; the player goes back to the menu and opens the map again.
        using var h = Map("0.5 press BackButton\n1.0 press StartButton\n", Stars(1, 2),
            Int(PrefKeys.CurrentLevel, 2), Int(PrefKeys.CurrentLevelComplete, 1), Int(PrefKeys.CurrentLevelCompleteStars, 3));
        h.Frames(2);
        Assert.Equal(Expect("2", "3", "0"), Progress(TheMap(h)));
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 120);
        Assert.Contains("Unsubscribe from events.", h.Log.Lines);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection, 120);
        h.Frames(2);
        // The result is still in the prefs on the second visit and is applied again. Since the
        // better star count is kept, 3 over 3 changes nothing.
        Assert.Equal(Expect("2", "3", "0"), Progress(TheMap(h)));
        Assert.DoesNotContain(h.Log.Lines, l => l.StartsWith("Can't complete"));
        // One subscription per visit, paired with the unsubscribe logged on leaving. Without that
        // pairing the map that was left would go on receiving events.
        Assert.Equal(2, h.Log.Lines.Count(l => l == "Subscribe to events."));
    }

    [Fact]
    public void A_level_left_by_closing_the_game_is_not_taken_for_won_when_the_map_opens_again()
    {
        // Level 3 was won with 2 stars; the player walks on to level 4 and closes the game while it runs.
        var data = Directory.CreateTempSubdirectory("quarrant-map-").FullName;
        try
        {
            // Opening the map first applies level 3's win, which opens level 4, and the script
            // then presses it. The win flag in this save belongs to level 3.
            using (var first = new Headless(new HostOptions
                   {
                       DataDir = data,
                       FirstScene = SceneNames.LevelSelection,
                       Prefs = new[] { Stars(1, 1), Stars(2, 3), Int(PrefKeys.CurrentLevel, 3), Int(PrefKeys.CurrentLevelComplete, 1),
                           Int(PrefKeys.CurrentLevelCompleteStars, 2), Int(PrefKeys.TutorialMode, 0) }
                           .Select(p => new KeyValuePair<string, PrefValue>(p.Item1, p.Item2)).ToArray(),
                   }, "0.3 press Level4Button\n"))
            {
                first.FramesUntil(() => first.World.Scenes.ActiveSceneName == SceneNames.LevelScene, 300);
                first.Frames(30);
                // The current level is now 4. Were level 3's win flag still set beside it, the
                // next map would take the pair for a win on level 4.
                Assert.Equal(4, first.World.Prefs.GetInt(PrefKeys.CurrentLevel));
            }

            // No prefs are passed here, so everything this game knows comes from the data
            // directory the first one wrote.
            using var next = new Headless(new HostOptions { DataDir = data, FirstScene = SceneNames.LevelSelection });
            next.Frames(2);
            // Level 3 keeps its win; level 4, never finished, is open but not won, and level 5 stays shut.
            Assert.Equal(Expect("1", "3", "2", "0"), Progress(TheMap(next)));
            Assert.False(next.World.Prefs.HasKey(PrefKeys.LevelStars(4)));
        }
        finally
        {
            // A failure to delete the directory is ignored, so leftover files don't turn a passed
            // test into a failed one.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_level_left_for_the_tutorial_before_its_start_is_not_taken_for_won()
    {
        // Level 3 was won with 2 stars; on level 4's start panel the player switches to the tutorial and
        // leaves it with Back, which goes straight to the map without any results.
        using var h = Map("0.3 press Level4Button\n3.0 press TutorialToggle\n3.5 press BackButton\n", Stars(1, 1), Stars(2, 3),
            Int(PrefKeys.CurrentLevel, 3), Int(PrefKeys.CurrentLevelComplete, 1), Int(PrefKeys.CurrentLevelCompleteStars, 2), Int(PrefKeys.TutorialMode, 0));
        // The map is the active scene from the start, so the level has to be awaited first.
        // Waiting for the map straight away would succeed before anything had happened.
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelScene, 300);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection, 600);
        h.Frames(2);
        Assert.Equal(Expect("1", "3", "2", "0"), Progress(TheMap(h)));
    }

    [Fact]
    public void A_level_chosen_on_the_map_plays_as_a_story_level_after_an_endless_run_and_the_tutorial()
    {
        // The last game was an endless run; the menu's Tutorial button leaves that mode saved as it was.
        using var h = new Headless(new HostOptions
        {
            Prefs = new[] { new KeyValuePair<string, PrefValue>(PrefKeys.EndlessMode, PrefValue.OfInt(1)) },
        });
        // No first scene is given, so the game goes through its usual start and the menu has to be
        // awaited.
        h.WaitForScene(SceneNames.MainScene);
        h.Press("TutorialLevelButton");
        h.WaitForScene(SceneNames.LevelScene);
        h.Press("BackButton");
        h.WaitForScene(SceneNames.LevelSelection);
        h.Frames(5);
        h.Press("Level1Button");
        // The marker may have to walk before the level opens, so this wait gets a longer limit of
        // 600 frames.
        h.WaitForScene(SceneNames.LevelScene, 600);

        // The same object can carry more than one kind of level controller. The active one is
        // asked for, and its type then tells a story level from the tutorial.
        var level = LevelController.ActiveOn(h.World.FindIncludingInactive("LevelController"))!;
        Assert.IsType<MainLevel>(level);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.EndlessMode));
        Assert.False(level.IsEndlessMode);
        Assert.Equal(1, level.LevelNumber);
        Assert.Equal(25, level.Target);
        Assert.Equal("Level 1", h.World.FindIncludingInactive("Row1Text")!.GetComponent<Label>()!.text);
        Assert.Null(h.World.Find(AdVideoPlayer.OverlayName)); // no endless run's opening video either
    }

    /// <summary>Every shown dot of the path that lies on a shown star or padlock, as "level 4's Star3".</summary>
    private static List<string> DotsOnMarks(Headless h)
    {
        var map = TheMap(h);
        var camera = h.World.MainCamera!;
        // How far a dot's drawing (with its shadow) reaches from its centre, on the screen.
        var radius = MapArt.PathDot().Layers.Max(l => l.Size.X / 2f + l.Offset.Length()) * camera.PixelsPerUnit;
        // Hidden stars and padlocks are left out, since a dot may pass where nothing is drawn. A
        // level's marks change when it opens, so the list holds for the current state of the map.
        var marks = map.levelViews.SelectMany(v => v.starImages.Select(i => i.GameObject).Append(v.padlock!.GameObject)
            .Where(m => m.ActiveSelf).Select(m => (v.level, m.Name, rect: m.GetComponent<RectTransform>()!.ScreenRect))).ToList();
        var found = new List<string>();
        foreach (var dot in map.pathDots.Where(d => d.GameObject.ActiveSelf))
        {
            // The dot is brought into screen pixels to match the marks' rectangles and the radius,
            // which was scaled by PixelsPerUnit.
            var p = camera.WorldToScreenPoint(dot.Transform.Position);
            foreach (var (level, name, rect) in marks)
            {
                // The nearest point of the mark to the dot's centre lies farther off than the dot's radius.
                var nearest = Vector2.Clamp(p, new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
                // For a mark from (100, 100) to (120, 120) and a dot at (126, 110), the nearest
                // point is (120, 110), 6 pixels away. A dot with a radius of 6 or more is then
                // reported, so mere touching counts.
                if (Vector2.Distance(p, nearest) <= radius) found.Add($"level {level}'s {name} at ({p.X:F0}, {p.Y:F0})");
            }
        }
        return found;
    }

    [Fact]
    public void No_dot_of_the_path_shows_on_a_level_s_stars_or_its_padlock_and_the_path_runs_on_under_the_others()
    {
        // Levels 1 to 4 open with their stars, 5 on locked with their padlocks.
        using var h = Map(null, Stars(1, 3), Stars(2, 1), Stars(3, 2), Int(PrefKeys.CurrentLevel, 3),
            Int(PrefKeys.CurrentLevelComplete, 0));
        h.Frames(2);
        var map = TheMap(h);
        Assert.Empty(DotsOnMarks(h));
        // The path still runs between every two levels.
        var shown = map.pathDots.Select((d, i) => (d, i)).Where(x => x.d.GameObject.ActiveSelf).Select(x => map.pathDotLevels[x.i]).ToHashSet();
        Assert.All(Enumerable.Range(1, 14), level => Assert.Contains(level, shown));

        // Winning level 4 opens level 5: its padlock goes, its stars come, and the dots give way to them instead.
        h.World.Prefs.SetInt(PrefKeys.CurrentLevel, 4);
        h.World.Prefs.SetInt(PrefKeys.CurrentLevelComplete, 1);
        h.World.Prefs.SetInt(PrefKeys.CurrentLevelCompleteStars, 1);
        // The result is applied when a map opens, so writing the three keys isn't enough and the
        // scene is loaded again.
        h.World.Scenes.LoadNow(SceneNames.LevelSelection);
        h.Frames(2);
        Assert.False(TheMap(h).IsLocked(5));
        Assert.Empty(DotsOnMarks(h));
    }

    [Fact]
    public void On_a_map_without_stars_a_win_counts_as_one_star()
    {
        using var h = Map(null, Int(PrefKeys.CurrentLevel, 1), Int(PrefKeys.CurrentLevelComplete, 1), Int(PrefKeys.CurrentLevelCompleteStars, 3));
        // Stars are switched off before the first frame, so the map applies the waiting result
        // under that setting: its 3 stars are saved as 1.
        TheMap(h).starsEnabled = false;
        h.Frames(2);
        Assert.Equal(1, h.World.Prefs.GetInt(PrefKeys.LevelStars(1)));
        Assert.False(TheMap(h).IsLocked(2));
    }

    [Fact]
    public void The_marker_walks_the_path_to_the_touched_level_then_the_level_opens_with_it()
    {
        // Levels 1 to 3 won; the last one played was level 1, so the marker waits there.
        using var h = Map("0.3 press Level4Button\n", Stars(1, 1), Stars(2, 1), Stars(3, 2), Int(PrefKeys.CurrentLevel, 1),
            Int(PrefKeys.TutorialMode, 0));
        // This map is held through the walk, and its handler is added before the press at 0.3 s so
        // that no arrival can be missed.
        var map = TheMap(h);
        var reached = new List<int>();
        map.LevelReached += (_, e) => reached.Add(e.LevelNumber);
        h.Frames(2);
        Assert.Equal(1, map.markerLevel);
        var start = map.marker!.Position;

        h.FramesUntil(() => map.walkingTo != 0, 60);
        Assert.Equal(4, map.walkingTo);
        var heights = new List<float>();
        var walkStart = h.World.Time.TimeAsDouble;
        // Records the marker's height once per frame until it arrives or the scene changes. The
        // limit of 300 frames keeps a marker that never arrives from hanging the test.
        while (h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection && map.walkingTo != 0)
        {
            heights.Add(map.marker.Position.Y);
            Assert.Equal(1, h.World.Prefs.GetInt(PrefKeys.CurrentLevel)); // not yet: the marker is on its way
            h.Frames(1);
            Assert.True(heights.Count < 300, "the marker never arrived");
        }
        var walked = h.World.Time.TimeAsDouble - walkStart;

        // It climbed the path past levels 2 and 3, never jumping, and stopped at level 4.
        var path = map.Path;
        // The walk has to take visible time, yet stay within the map's limit; 0.2 s is left over
        // for frame rounding.
        Assert.InRange(walked, 0.5, map.maxWalkSeconds + 0.2);
        Assert.True(heights.Count > 20, $"{heights.Count} frames");
        // Each height is paired with that of the next frame. A step of over 0.35 units either way
        // would be a jump.
        Assert.All(heights.Zip(heights.Skip(1)), p => Assert.InRange(p.Second - p.First, -0.35f, 0.35f));
        // The marker must come within 0.15 units of the height of each level on the way, which
        // shows that it follows the path and doesn't fade out and in.
        Assert.Contains(heights, y => MathF.Abs(y - path.LevelPosition(2).Y) < 0.15f);
        Assert.Contains(heights, y => MathF.Abs(y - path.LevelPosition(3).Y) < 0.15f);
        Assert.True(heights[0] >= start.Y - 0.4f);
        Assert.Equal(path.LevelPosition(4).X, map.marker.Position.X, 3);

        // The event is raised for the destination alone: passing levels 2 and 3 must add no
        // entries.
        Assert.Equal(new[] { 4 }, reached);
        Assert.Contains("ZZ Level 4 reached.", h.Log.Lines);
        Assert.Equal(4, h.World.Prefs.GetInt(PrefKeys.CurrentLevel));
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelScene, 10);
        h.Frames(2);
        Assert.Equal(4, h.World.FindObjectOfType<MainLevel>()!.LevelNumber);
    }

    [Fact]
    public void A_map_set_to_jump_takes_the_marker_straight_there()
    {
        using var h = Map("0.3 press Level4Button\n", Stars(1, 1), Stars(2, 1), Stars(3, 2), Int(PrefKeys.CurrentLevel, 1));
        var map = TheMap(h);
        map.jumpToLevel = true;
        h.FramesUntil(() => map.walkingTo != 0, 60);
        var took = h.FramesUntil(() => map.walkingTo == 0, 60);
        // At 60 frames a second, 0.35 s is 21 frames, and two on either side are allowed.
        Assert.InRange(took, 19, 23); // 0.35 s
        Assert.Equal(4, h.World.Prefs.GetInt(PrefKeys.CurrentLevel));
    }

    [Fact]
    public void A_locked_level_only_shakes_its_padlock()
    {
        using var h = Map("0.3 press Level2Button\n0.6 press Level9Button\n");
        var map = TheMap(h);
        // A tenth of a second after the first press the shake is still under way. Views count from
        // 0, so index 1 is level 2.
        h.RunUntilRealtime(0.4);
        var view = map.levelViews[1];
        Assert.True(view.IsAnimating);
        h.RunUntilRealtime(2.0);
        Assert.Equal(0, map.walkingTo);
        Assert.Equal(SceneNames.LevelSelection, h.World.Scenes.ActiveSceneName);
        // The key was absent at the start, so this shows that neither press on a locked level
        // chose anything.
        Assert.False(h.World.Prefs.HasKey(PrefKeys.CurrentLevel));
        Assert.DoesNotContain(h.Log.Lines, l => l.StartsWith("ZZ Level"));
    }

    [Fact]
    public void A_drag_that_starts_on_a_level_scrolls_the_map_and_chooses_nothing()
    {
        // Eight wins open levels 1 to 9, so level 8 could be chosen. A drag wrongly taken for a
        // press would therefore set the marker walking.
        var wins = Enumerable.Range(1, 8).Select(n => Stars(n, 1)).ToArray();
        using var h = Map(null, wins);
        var map = TheMap(h);
        h.Frames(2);
        var before = map.scroll;
        var at = h.World.Find("Level8Button")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at));
        h.Frames(1);
        for (var i = 1; i <= 10; i++)
        {
            h.World.Input.QueuePointer(new PointerEvent(PointerAction.Move, at + new Vector2(0, 25 * i)));
            h.Frames(1);
        }
        Assert.True(map.IsDragging);
        // The map follows the finger: 250 pixels up shows what lies below.
        Assert.Equal(before - 250f / 96f, map.scroll, 2);
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, at + new Vector2(0, 250)));
        // The second that follows gives a wrongly started walk time to show, and lets the glide
        // carry the map beyond the release point.
        h.Frames(60);
        Assert.Equal(0, map.walkingTo);
        Assert.Equal(SceneNames.LevelSelection, h.World.Scenes.ActiveSceneName);
        Assert.True(map.scroll < before - 250f / 96f, "a flick glides on");
    }

    [Theory]
    // 250 pixels up in a sixth of a second is a flick: the map glides on after the finger lets go.
    [InlineData(10, true)]
    // The same drag over half a second is no swipe: the map stays where the finger left it.
    [InlineData(30, false)]
    public void Only_a_flick_glides_on_after_the_finger_lets_go(int frames, bool glides)
    {
        var wins = Enumerable.Range(1, 8).Select(n => Stars(n, 1)).ToArray();
        using var h = Map(null, wins);
        var map = TheMap(h);
        h.Frames(2);
        var before = map.scroll;
        var at = new Vector2(270, 300);
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at));
        h.Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            // The distance is 250 pixels in both cases and only the number of frames differs:
            // about 1500 pixels a second over 10 frames, about 500 over 30.
            h.World.Input.QueuePointer(new PointerEvent(PointerAction.Move, at + new Vector2(0, 250f * i / frames)));
            h.Frames(1);
        }
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, at + new Vector2(0, 250)));
        h.Frames(60);
        var released = before - 250f / 96f;
        // The glide must go at least half a unit beyond the release point, so that rounding can't
        // pass for one. The slow drag has to stop at that point to two decimals.
        if (glides) Assert.True(map.scroll < released - 0.5f, $"glided to {map.scroll}, released at {released}");
        else Assert.Equal(released, map.scroll, 2);
    }

    [Fact]
    public void The_wheel_and_the_page_keys_scroll_within_the_map()
    {
        using var h = Map("0.2 scroll -2\n1.0 key End\n2.0 key PageDown\n3.0 key Home\n4.0 scroll 50\n");
        var map = TheMap(h);
        h.Frames(2);
        Assert.Equal(map.MinScroll, map.scroll, 3); // level 1 is near the bottom: the map can't go lower
        h.RunUntilRealtime(0.9);
        // The wheel turned down by 2 at 0.2 s, but the map was at its lowest already and stays
        // there.
        Assert.Equal(map.MinScroll, map.scroll, 3);
        h.RunUntilRealtime(1.9);
        Assert.Equal(map.MaxScroll, map.scroll, 2);
        h.RunUntilRealtime(2.9);
        // Page Down moves the map by 0.8 * (10 - 112 / 96), about 7.07 units, down from the top
        // that End had reached.
        Assert.Equal(map.MaxScroll - 0.8f * (10f - 112f / 96f), map.scroll, 2);
        h.RunUntilRealtime(3.9);
        Assert.Equal(map.MinScroll, map.scroll, 2);
        h.RunUntilRealtime(5.0);
        // A wheel step of 50 from the bottom goes far beyond the map and is held at its upper end.
        Assert.Equal(map.MaxScroll, map.scroll, 2);
    }

    /// <summary>
    /// The newest open level is one above the number won, up to the last: 6 wins open level 7,
    /// while 15 wins stay at 15.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 7)]
    [InlineData(14, 15)]
    [InlineData(15, 15)]
    public void The_map_opens_scrolled_to_the_newest_open_level(int won, int newest)
    {
        using var h = Map(null, Enumerable.Range(1, won).Select(n => Stars(n, 2)).ToArray());
        var map = TheMap(h);
        h.Frames(1);
        Assert.Equal(newest, map.NewestUnlocked);
        Assert.Equal(map.ScrollFor(newest), map.scroll, 3);
        Assert.True(map.IsLevelVisible(newest));
        var rect = h.World.Find($"Level{newest}Button")!.GetComponent<RectTransform>()!.ScreenRect;
        // The whole button has to lie between the bottom edge and 848 pixels (960 - 112), not just
        // its centre.
        Assert.InRange(rect.Y, 0, 960 - 112 - rect.Height);
    }

    [Fact]
    public void The_arrows_step_along_the_open_levels_with_the_focus_ring_and_Enter_walks_there()
    {
        using var h = Map("0.2 key Up\n0.3 key Down\n0.4 key Down\n0.5 key Down\n0.6 key Enter\n",
            Stars(1, 3), Stars(2, 3), Int(PrefKeys.CurrentLevel, 2), Int(PrefKeys.TutorialMode, 0));
        var map = TheMap(h);
        var focus = h.World.Ui.Focus;
        h.Frames(2);
        Assert.Equal(3, map.cursorLevel); // the next level to play glows
        Assert.True(map.levelViews[2].highlighted);
        // The cursor is on level 3 from the start, but no focus ring is drawn until a key has been
        // used.
        Assert.Null(focus.Shown);
        h.RunUntilRealtime(0.25);
        Assert.Equal(3, map.cursorLevel); // nothing beyond the newest open level
        Assert.Equal("Level3Button", focus.Shown?.Name);
        h.RunUntilRealtime(0.55);
        // Three presses of Down from level 3 lead to 2, then 1, and the third has nowhere left to
        // go.
        Assert.Equal(1, map.cursorLevel);
        Assert.Equal("Level1Button", focus.Shown?.Name);
        Assert.True(map.levelViews[0].highlighted);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelScene, 240);
        // The save began with level 2 as the current one, so the 1 comes from the walk that Enter
        // started.
        Assert.Equal(1, h.World.Prefs.GetInt(PrefKeys.CurrentLevel));
    }

    [Fact]
    public void With_the_keyboard_alone_a_player_goes_from_the_menu_over_the_map_into_the_next_level()
    {
        // Tab shows the focus on Play, Enter presses it; on the map Enter walks to the next level to play.
        using var h = new Headless(new HostOptions
        {
            Prefs = new[] { new KeyValuePair<string, PrefValue>(PrefKeys.LevelStars(1), PrefValue.OfInt(2)) },
        }, "0.3 key Tab\n0.4 key Enter\n1.2 key Enter\n");
        h.RunUntilRealtime(0.35);
        Assert.Equal("StartButton", h.World.Ui.Focus.Shown?.Name);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection, 60);
        // The wait covers the marker's walk too: level 1 has stars, so Enter on the map heads for
        // level 2.
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelScene, 240);
        Assert.Equal(2, h.World.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.TutorialMode));
    }

    [Fact]
    public void Tab_reaches_the_level_buttons_in_sight_and_the_map_keeps_the_focused_level_in_view()
    {
        using var h = Map("0.2 key Tab\n0.3 key Tab\n", Enumerable.Range(1, 9).Select(n => Stars(n, 1)).ToArray());
        var map = TheMap(h);
        var focus = h.World.Ui.Focus;
        h.RunUntilRealtime(0.25);
        Assert.Equal("BackButton", focus.Shown?.Name); // the top row first
        h.RunUntilRealtime(0.35);
        // The level number is cut from between "Level" and "Button", so "Level10Button" gives 10.
        // A focus on any other kind of button makes the parse fail, and the test with it.
        var level = int.Parse(focus.Shown!.Name["Level".Length..^"Button".Length]);
        Assert.Equal(level, map.cursorLevel);
        Assert.True(map.IsLevelVisible(level));
    }

    /// <summary>
    /// The saved counter goes from 0 to 1 without a video, and from 1 back to 0 with one, so visits
    /// alternate.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    public void Every_second_visit_shows_an_interstitial(int counterBefore, int counterAfter, bool shown)
    {
        using var h = Map(null, Int(PrefKeys.AdsCounter, counterBefore));
        h.Frames(2);
        Assert.Equal(counterAfter, h.World.Prefs.GetInt(PrefKeys.AdsCounter));
        var ads = (LocalAdService)h.World.Services.Get<IAdService>()!;
        Assert.Equal(shown, ads.IsShowing);
        if (!shown) return;
        // The video covers the map: keys and drags don't reach it.
        h.World.Input.QueueKeyTap(Key.Enter);
        h.Frames(30);
        // Without the video, Enter would have sent the marker to the level under the cursor within
        // these frames.
        Assert.Equal(0, TheMap(h).walkingTo);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_map_follows_the_sound_preference(string audio, bool enabled)
    {
        using var h = Map(null, (PrefKeys.Audio, PrefValue.OfText(audio)));
        h.Frames(2);
        Assert.Equal(enabled, TheMap(h).GetComponent<AudioSource>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_whole_round_leads_from_the_menu_over_the_map_into_level_1_to_the_results_and_back_to_the_map()
    {
        var game = LevelAutoplayer.FirstWin(1f / 60f);
        // Escape is pressed at a whole second at least one second after the game's end, when the
        // results are up: an end at 42.3 s gives Ceiling(43.3) = 44.
        using var h = new Headless(new HostOptions { Seed = game.Seed }, game.Script + $"{Math.Ceiling(game.EndsAt + 1)} key Escape\n");
        var seen = new List<string>();
        h.World.Scenes.SceneLoaded += seen.Add;
        // The map is loaded once on the way in and once on the way back, so the second load ends
        // the round. The limit is 90 seconds of 60 frames.
        h.FramesUntil(() => seen.Count(s => s == SceneNames.LevelSelection) == 2, 60 * 90);
        h.Frames(2);
        // The handler was added after the game was built, so the list starts with the first change
        // of scene after that. The results follow the level directly, while entering the map or a
        // level goes through the loading scene.
        Assert.Equal(new[]
        {
            SceneNames.LoadingScene, SceneNames.LevelSelection, SceneNames.LoadingScene, SceneNames.LevelScene,
            SceneNames.LevelCompletedScene, SceneNames.LoadingScene, SceneNames.LevelSelection,
        }, seen);
        Assert.Equal(game.Points, h.World.Prefs.GetFloat(PrefKeys.Points));
        Assert.True(game.Points >= 25);
        Assert.Equal(1, h.World.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(0, h.World.ErrorCount);
        // The map shows what the results screen left for it: a win's stars on level 1, and level 2 open.
        var map = TheMap(h);
        // Whether the round counted as won is read from the save, and the map must agree with it:
        // with a win level 2 is open, without one it stays locked and level 1 shows no stars.
        var won = h.World.Prefs.GetInt(PrefKeys.CurrentLevelComplete) == 1;
        var stars = won ? h.World.Prefs.GetInt(PrefKeys.CurrentLevelCompleteStars) : 0;
        Assert.Equal(stars, map.GetStars(1));
        Assert.Equal(!won, map.IsLocked(2));
    }

    [Fact]
    public void The_dump_lists_the_levels_with_stars_and_locks_and_where_the_marker_is()
    {
        using var h = Map(null, Stars(1, 3), Stars(2, 1), Int(PrefKeys.CurrentLevel, 2));
        h.Frames(2);
        using var doc = JsonDocument.Parse(h.Session.DumpJson());
        var section = doc.RootElement.GetProperty(LevelMapDump.SectionName);
        Assert.Equal(2, section.GetProperty("markerLevel").GetInt32());
        Assert.Equal(0, section.GetProperty("walkingTo").GetInt32());
        // Level 2 has a star, which makes level 3 the newest open one. The total of 4 is 3 + 1.
        Assert.Equal(3, section.GetProperty("newestUnlocked").GetInt32());
        Assert.Equal(4, section.GetProperty("totalStars").GetInt32());
        var levels = section.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(15, levels.Count);
        Assert.Equal((3, false), (levels[0].GetProperty("stars").GetInt32(), levels[0].GetProperty("locked").GetBoolean()));
        Assert.Equal((0, false), (levels[2].GetProperty("stars").GetInt32(), levels[2].GetProperty("locked").GetBoolean()));
        // The list counts from 0, so index 3 is level 4, the first locked one. Index 2 is level 3,
        // with no stars either but open.
        Assert.Equal((0, true), (levels[3].GetProperty("stars").GetInt32(), levels[3].GetProperty("locked").GetBoolean()));

        // Elsewhere the section is there, and empty.
        h.World.Input.QueueKeyTap(Key.Escape);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene);
        using var menu = JsonDocument.Parse(h.Session.DumpJson());
        // GetProperty throws if the name is missing, so this asks for a section that is present
        // with the value null.
        Assert.Equal(JsonValueKind.Null, menu.RootElement.GetProperty(LevelMapDump.SectionName).ValueKind);
    }
}
