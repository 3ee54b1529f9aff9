/*
 * Assembles the level chooser in one pass: camera, LevelPicker, canvas, then the buttons whose
 * handlers call into that picker, which therefore has to exist before them.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>The level chooser that stands in for the level map: fifteen levels, endless mode and back.</summary>
public sealed class LevelPickerSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.LevelSelection;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var picker = world.CreateObject("LevelPicker").AddComponent<LevelPicker>();
        var canvas = Ui.Canvas(world);
        Ui.Label(world, "SceneTitle", canvas, "Choose a level", Ui.Top, new Vector2(0, -120), new Vector2(480, 70), Theme.HeadingSize, bold: true, color: Theme.Accent);
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), picker.BackButton, Theme.ButtonAlt, isBack: true);
        const float size = 110, gap = 16;
        for (var level = 1; level <= 15; level++)
        {
            // Level 5 gives row 1 and column 1, so x is 0 and y is -230 - (88 + 16) = -334; level
            // 15 lands in row 4, column 2.
            var row = (level - 1) / 3;
            var col = (level - 1) % 3;
            // The lambda needs its own copy: a for loop has one variable for all its passes, so
            // without it every button would play level 16.
            var n = level;
            Ui.Button(world, "Level" + level + "Button", canvas, level.ToString(), Ui.Top,
                new Vector2((col - 1) * (size + gap), -230 - row * (size * 0.8f + gap)), new Vector2(size, size * 0.8f),
                () => picker.PlayLevel(n), Theme.Button, Theme.HeadingSize);
        }
        Ui.Button(world, "EndlessButton", canvas, "Endless", Ui.Bottom, new Vector2(0, 90), new Vector2(300, 70), picker.PlayEndless, Theme.Good, Theme.HeadingSize);
    }
}
