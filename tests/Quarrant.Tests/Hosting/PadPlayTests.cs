using System.Globalization;
using Quarrant.Engine.Storage;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>
/// The gamepad alone plays the game's main loop: the menu, the map, a level and its results, and back. The
/// player here looks at the screen (the focus, the board cursor, the blocks) to choose its next button, and
/// writes every button it presses as a line of an input script; the script then plays the same game again.
/// </summary>
public class PadPlayTests
{
    private const float Step = 1f / 60f;

    private sealed class PadPlayer : IDisposable
    {
        public readonly WrittenScript Script = new();
        public readonly Headless H;

        public PadPlayer(int seed)
        {
            H = new Headless(new HostOptions
            {
                Seed = seed,
                FixedStep = Step,
                Prefs = new[] { KeyValuePair.Create(PrefKeys.TutorialMode, PrefValue.OfInt(0)) },
            });
        }

        public Quarrant.Engine.World W => H.World;

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                Script.Feed(W, Step);
                H.Session.Step(Step);
            }
        }

        public void Until(Func<bool> done, double seconds, string what)
        {
            var end = W.Time.RealtimeAsDouble + seconds;
            while (!done())
            {
                if (W.Time.RealtimeAsDouble > end) Assert.Fail($"{what}: not reached in {seconds} s (scene '{W.Scenes.ActiveSceneName}', focus '{W.Ui.Focus.Current?.GameObject.Name}').");
                Frames(1);
            }
        }

        /// <summary>Taps a pad button, or holds or lets go of one ("paddown x"), as a script line; then lets a few frames pass.</summary>
        public void Pad(string what, int wait = 3)
        {
            if (!what.StartsWith("pad", StringComparison.Ordinal)) what = "pad " + what;
            Script.Add(W, Step, what);
            Frames(wait);
        }

        /// <summary>Walks the focus with the D-pad until it is on the named control, then presses A.</summary>
        public void PressWithPad(string name, string direction = "dpad-down")
        {
            for (var i = 0; i < 20 && W.Ui.Focus.Shown?.GameObject.Name != name; i++) Pad(direction);
            Assert.Equal(name, W.Ui.Focus.Shown?.GameObject.Name);
            Pad("a");
        }

        /// <summary>Moves the board cursor onto a cell with the D-pad.</summary>
        public void CursorTo(BoardKeyboard keys, int x, int y)
        {
            for (var i = 0; i < 40 && (keys.cursorX != x || keys.cursorY != y); i++)
                Pad(keys.cursorX < x ? "dpad-right" : keys.cursorX > x ? "dpad-left" : keys.cursorY < y ? "dpad-up" : "dpad-down", wait: 2);
            Assert.Equal((x, y), (keys.cursorX, keys.cursorY));
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_pad_alone_plays_menu_map_level_and_results_and_its_script_plays_the_same_game_again()
    {
        float points;
        string script;
        using (var p = new PadPlayer(seed: 3))
        {
            var w = p.W;
            p.Frames(20);
            p.PressWithPad("StartButton");
            p.Until(() => w.Scenes.ActiveSceneName == SceneNames.LevelSelection && w.FindObjectOfType<LevelSelection>() != null, 5, "the map");
            p.Frames(20);
            // A with no ring showing plays the level the map points at: the newest open one.
            p.Pad("a");
            p.Until(() => w.Scenes.ActiveSceneName == SceneNames.LevelScene, 10, "the level");
            var level = w.FindObjectOfType<MainLevel>()!;
            p.Frames(30);
            p.Pad("start");
            p.Until(() => level.IsStarted, 3, "the level's start");

            // Start pauses and resumes.
            p.Pad("start");
            Assert.True(level.IsPaused);
            p.Pad("start");
            Assert.False(level.IsPaused);

            var keys = w.FindObjectOfType<BoardKeyboard>()!;
            var calculations = 0;
            var swipes = 0;
            while (level.IsStarted && !level.gameOver)
            {
                if (w.Tweens.IsAnyRunning || level.IsSelectionActive) { p.Frames(1); continue; }
                var (symbol, neighbour) = LevelAutoplayer.BestCalculation(level);
                if (symbol is { } s && neighbour is { } n)
                {
                    p.CursorTo(keys, s.x, s.y);
                    p.Pad("a");
                    p.CursorTo(keys, n.x, n.y);
                    p.Pad("a", wait: 8);
                    calculations++;
                    continue;
                }
                if (LevelAutoplayer.FirstPlus(level) is { } plus)
                {
                    p.CursorTo(keys, plus.x, plus.y);
                    p.Pad("paddown x", wait: 1);
                    p.Pad("dpad-" + LevelAutoplayer.Inward(level, plus), wait: 1);
                    p.Pad("padup x", wait: 8);
                    swipes++;
                    continue;
                }
                p.Frames(2);
            }
            Assert.True(calculations > 0, "the pad made no calculation");
            p.Until(() => w.Scenes.ActiveSceneName == SceneNames.LevelCompletedScene, 10, "the results");
            points = w.Prefs.GetFloat(PrefKeys.Points);
            Assert.True(points > 0, "the calculations scored no points");
            p.Frames(30);
            p.PressWithPad(LevelCompletedSceneBuilder.ContinueButtonName);
            p.Until(() => w.Scenes.ActiveSceneName == SceneNames.LevelSelection, 10, "the map after the results");
            p.Frames(30);
            // The second visit to the map shows the test video: B skips it, and B again returns to the menu.
            Assert.NotNull(w.Find(Quarrant.Game.Ads.AdVideoPlayer.OverlayName));
            p.Pad("b", wait: 30);
            Assert.Null(w.Find(Quarrant.Game.Ads.AdVideoPlayer.OverlayName));
            Assert.Equal(SceneNames.LevelSelection, w.Scenes.ActiveSceneName);
            p.Pad("b");
            p.Until(() => w.Scenes.ActiveSceneName == SceneNames.MainScene, 10, "the menu");
            Assert.Equal(0, w.ErrorCount);
            script = p.Script.Text;
        }

        Assert.All(script.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches(@"^[0-9.]+ (pad|paddown|padup) ", line));
        using var again = new Headless(new HostOptions
        {
            Seed = 3,
            FixedStep = Step,
            Prefs = new[] { KeyValuePair.Create(PrefKeys.TutorialMode, PrefValue.OfInt(0)) },
        }, script);
        var last = double.Parse(script.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Split(' ')[0], CultureInfo.InvariantCulture);
        again.RunUntilRealtime(last + 3);
        Assert.Equal(SceneNames.MainScene, again.World.Scenes.ActiveSceneName);
        Assert.Equal(points, again.World.Prefs.GetFloat(PrefKeys.Points));
    }
}
