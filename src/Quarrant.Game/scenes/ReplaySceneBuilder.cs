/*
 * Builds the replay scene's objects and ties them to one ReplayViewer. The viewer is created
 * first, since the buttons take its methods as click handlers; the widgets are then stored in its
 * fields as they are built. The frame and the progress fill start with no size and the note starts
 * empty and hidden, so what they show depends on later changes made through those fields.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The replay screen: the replay fills the screen above a bar along the bottom, which holds what is shown
/// and the time, the progress, Close, Pause and the three speeds. A note in the middle says when it is over.
/// </summary>
public sealed class ReplaySceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.ReplayScene;

    /// <summary>
    /// Also used to place the note: raising it by half this height centres it in the area above the
    /// bar.
    /// </summary>
    public const float BarHeight = 132f;
    /// <summary>Wider than any screen, so the bar spans the screen whatever its shape.</summary>
    private const float BarWidth = 4000f;
    /// <summary>
    /// Width of the centred control column as well as of the track. The bottom row is laid out to
    /// fit it: Close starts at -192 - 58 = -250, exactly the column's left edge.
    /// </summary>
    private const float TrackWidth = 500f;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var viewer = world.CreateObject("ReplayViewer").AddComponent<ReplayViewer>();
        var canvas = Ui.Canvas(world, sortingOrder: 10);
        // A thin frame round the replay, so its edges show against the screen round it.
        var frame = Ui.Panel(world, "ReplayFrame", canvas, Ui.BottomLeft, Vector2.Zero, Vector2.Zero, Color.clear, Shape.Frame);
        var frameImage = frame.GetComponent<Image>()!;
        frameImage.OutlineColor = Theme.TextDim.WithAlpha(0.45f);
        frameImage.RaycastTarget = false;
        // With anchor and pivot both in the bottom-left corner, the frame's position is its lower
        // left corner and its size grows up and to the right, with no half-size to allow for.
        frame.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        viewer.frame = frame.GetComponent<RectTransform>();

        // The centre is lifted by half the height, 66, so the bar covers 0 to 132 from the bottom
        // of the screen.
        var bar = Ui.Panel(world, "ReplayBar", canvas, Ui.Bottom, new Vector2(0, BarHeight / 2f), new Vector2(BarWidth, BarHeight), Theme.Card, Shape.Rectangle);
        viewer.bar = bar.GetComponent<RectTransform>();
        var edge = Ui.Panel(world, "ReplayBarEdge", bar, Ui.Top, new Vector2(0, -1), new Vector2(BarWidth, 2), Theme.Accent.WithAlpha(0.6f), Shape.Rectangle);
        edge.GetComponent<Image>()!.RaycastTarget = false;

        var column = Ui.Group(world, "ReplayControls", bar, Ui.Center, Vector2.Zero, new Vector2(TrackWidth, BarHeight));
        viewer.titleText = Ui.Label(world, "ReplayTitle", column, "Replay", Ui.Top, new Vector2(-110, -24), new Vector2(280, 34), Theme.BodySize, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        viewer.timeText = Ui.Label(world, "ReplayTime", column, "0:00 / 0:00", Ui.Top, new Vector2(150, -24), new Vector2(200, 34), Theme.BodySize, TextAnchor.MiddleRight, Theme.Text);

        var track = Ui.Panel(world, "ReplayTrack", column, Ui.Top, new Vector2(0, -54), new Vector2(TrackWidth, 12), Theme.ButtonAlt, Shape.RoundedRectangle);
        track.GetComponent<Image>()!.RaycastTarget = false;
        viewer.progressTrack = track.GetComponent<RectTransform>();
        var fill = Ui.Panel(world, "ReplayProgress", track, Ui.Left, Vector2.Zero, new Vector2(0, 12), Theme.Accent, Shape.RoundedRectangle);
        var fillRect = fill.GetComponent<RectTransform>()!;
        // Pivoted on its left end, the fill grows to the right when its width changes; a centred
        // pivot would spread it both ways from the track's start.
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        viewer.progressFill = fillRect;

        const float y = 34f, h = 48f;
        Ui.Button(world, "BackButton", column, "Close", Ui.Bottom, new Vector2(-192, y), new Vector2(116, h), viewer.BackButton, Theme.ButtonAlt, Theme.SmallSize + 2, isBack: true);
        var pause = Ui.Button(world, "PauseButton", column, "Pause", Ui.Bottom, new Vector2(-52, y), new Vector2(140, h), viewer.PauseButton, Theme.Button, Theme.SmallSize + 2);
        // Keeps the caption inside the button, so that its text can be changed later; it stays
        // null if the button has no "Text" child.
        viewer.pauseCaption = pause.GameObject.FindChild("Text")?.GetComponent<Label>();
        var speeds = new (string name, string caption, Action click)[]
        {
            ("Speed1Button", "1x", viewer.Speed1Button), ("Speed2Button", "2x", viewer.Speed2Button), ("Speed4Button", "4x", viewer.Speed4Button),
        };
        var plates = new List<Image>();
        for (var i = 0; i < speeds.Length; i++)
        {
            var (name, caption, click) = speeds[i];
            // The centres fall at 68, 140 and 212. Buttons 64 wide at steps of 72 leave gaps of 8,
            // and the last ends at 244, inside the column's half width of 250.
            var b = Ui.Button(world, name, column, caption, Ui.Bottom, new Vector2(68 + i * 72, y), new Vector2(64, h), click, Theme.ButtonAlt, Theme.SmallSize + 2);
            plates.Add(b.GetComponent<Image>()!);
        }
        // Same order as the speeds array: index 0 is 1x, 1 is 2x and 2 is 4x. Reordering that
        // array moves the plates with it.
        viewer.speedPlates = plates.ToArray();

        // Over the replay, once it is over (or when there is none to show).
        var plate = Ui.Panel(world, "ReplayNotePlate", canvas, Ui.Center, new Vector2(0, BarHeight / 2f), new Vector2(480, 84), Theme.TextPlate);
        plate.GetComponent<Image>()!.RaycastTarget = false;
        viewer.noteText = Ui.Label(world, "ReplayNote", plate, "", Ui.Center, Vector2.Zero, new Vector2(460, 72), Theme.BodySize + 2, color: Theme.Text, bold: true);
        viewer.notePlate = plate;
        plate.SetActive(false);
    }
}
