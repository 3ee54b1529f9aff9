using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Tutorials;

/// <summary>
/// Places the tutorial's instruction panel for the shape of the screen, at the start and whenever the window
/// is resized: on a portrait screen under the board, as it was built; on a landscape one in the column right
/// of the board, where a story level has its items (the tutorial has none), its texts and its Restart and Next
/// laid out for the column's width: side by side where two fit, else one under the other.
/// </summary>
public sealed class TutorialPanelLayout : Behaviour
{
    public RectTransform? panel;
    /// <summary>The step's number, its title and its two lines, top to bottom.</summary>
    public RectTransform[] texts = Array.Empty<RectTransform>();
    /// <summary>Restart, then Next.</summary>
    public RectTransform[] buttons = Array.Empty<RectTransform>();

    /// <summary>Room round the panel's inside and between its rows.</summary>
    private const float Pad = 12f, RowGap = 4f, ButtonGap = 12f;
    private const float ButtonHeight = 58f, ButtonMaxWidth = 210f;
    /// <summary>A button narrower than this stands on a row of its own.</summary>
    private const float ButtonMinWidth = 150f;

    private readonly Dictionary<RectTransform, RectPlacement> _built = new();
    private Vector2 _laidOutFor;

    protected override void Start() => LayOut();

    protected override void OnScreenResized() => LayOut();

    private void LayOut()
    {
        var screen = World.ScreenSize;
        if (panel == null || screen == _laidOutFor) return;
        _laidOutFor = screen;
        if (_built.Count == 0)
            foreach (var rt in texts.Concat(buttons).Append(panel))
                _built[rt] = RectPlacement.Of(rt);
        foreach (var (rt, placement) in _built) placement.ApplyTo(rt);
        if (HudLayout.IsLandscape(screen)) InColumn(HudLayout.ItemColumn(screen));
    }

    private void InColumn(ScreenRect column)
    {
        var inner = column.Width - 2f * Pad;
        var half = MathF.Min(ButtonMaxWidth, (inner - ButtonGap) / 2f);
        var sideBySide = half >= ButtonMinWidth;
        // A narrow column gives each text room for a second line rather than shrinking it.
        var lines = sideBySide ? 1f : 2f;

        var y = -Pad;
        foreach (var text in texts)
        {
            var height = _built[text].Size.Y * (text == texts[0] ? 1f : lines);
            new RectPlacement(Ui.Top, new Vector2(0, y - height / 2f), new Vector2(inner, height), new Vector2(0.5f, 0.5f)).ApplyTo(text);
            y -= height + RowGap;
        }
        y -= 2f * Pad;
        if (sideBySide)
        {
            for (var i = 0; i < buttons.Length; i++)
                new RectPlacement(Ui.Top, new Vector2((i - (buttons.Length - 1) / 2f) * (half + ButtonGap), y - ButtonHeight / 2f),
                    new Vector2(half, ButtonHeight), new Vector2(0.5f, 0.5f)).ApplyTo(buttons[i]);
            y -= ButtonHeight;
        }
        else
        {
            var width = MathF.Min(ButtonMaxWidth, inner);
            foreach (var button in buttons)
            {
                new RectPlacement(Ui.Top, new Vector2(0, y - ButtonHeight / 2f), new Vector2(width, ButtonHeight), new Vector2(0.5f, 0.5f)).ApplyTo(button);
                y -= ButtonHeight + ButtonGap;
            }
            y += ButtonGap;
        }
        RectPlacement.At(column.Center, new Vector2(column.Width, Pad - y)).ApplyTo(panel!);
    }
}
