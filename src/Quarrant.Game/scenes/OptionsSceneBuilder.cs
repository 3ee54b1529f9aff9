using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The options screen the menu opens: the options panel over the game's backdrop, with the menu music
/// playing on. Back and Esc return to the menu.
/// </summary>
public sealed class OptionsSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.Options;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        SoundParts.AddMenuMusic(world);
        var canvas = Ui.Canvas(world, "OptionsCanvas");
        var menu = OptionsPanelBuilder.Build(world, canvas, withReset: true);
        // The volumes tick as they step, in the screen's click.
        menu.click = SoundParts.AddClickSounds(world, canvas);
    }
}
