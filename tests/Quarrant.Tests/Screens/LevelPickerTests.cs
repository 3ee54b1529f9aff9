/*
 * Starts the game on the level chooser and presses its buttons by script, then checks which level
 * opens and, for a level played to its end, what the result screen shows. The stored mode keys and
 * the MainLevel object of the loaded scene tell how the level was opened.
 */
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Screens;

public class LevelPickerTests
{
    [Theory]
    [InlineData("Level1Button", 1, 0)]
    [InlineData("Level15Button", 15, 0)]
    [InlineData("EndlessButton", LevelTable.EndlessLevel, 1)]
    public void A_level_chosen_on_the_chooser_opens_as_a_story_or_endless_level(string button, int level, int endless)
    {
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.LevelSelection }, script: $"0.2 press {button}\n");
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelScene, 120);
        h.Frames(2);
        Assert.Equal(0, h.World.Prefs.GetInt(PrefKeys.TutorialMode));
        // Level buttons leave 0 here; the endless button leaves 1 and opens the same scene under
        // the level table's endless number.
        Assert.Equal(endless, h.World.Prefs.GetInt(PrefKeys.EndlessMode));
        var main = h.World.FindObjectOfType<MainLevel>()!;
        Assert.True(main.Enabled);
        Assert.Equal(level, main.LevelNumber);
    }

    [Fact]
    public void A_finished_level_shows_its_saved_result_and_leads_back_to_the_chooser()
    {
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.LevelSelection },
            script: "0.2 press Level1Button\n1.0 press StartButton\n");
        // The level is started and then left alone, so it ends with no moves and no points. The
        // 4200 frames are a limit on the wait, not its length.
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelCompletedScene, 60 * 70);
        h.Frames(2);
        string Row(string name) => h.World.Find(name)!.GetComponent<Quarrant.Engine.UI.Label>()!.text;
        Assert.Equal("Sorry!\nLevel is not Completed\n", Row("Row1Text"));
        Assert.Equal("You reach only\n0 points\non Target of 25\nin 0 moves!\n", Row("Row2Text"));
        h.World.Input.QueueKeyTap(Quarrant.Engine.Input.Key.Escape);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection, 60);
    }
}
