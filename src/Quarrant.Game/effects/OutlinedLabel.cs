using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>
/// Draws the label on its object with a dark outline, and on request on a plate fitted to its text, so
/// that its text stays legible over blocks and panels of any colour. The label keeps its text, colour and
/// size (the game writes to it as to any label) but is not drawn itself: copies under it draw the plate,
/// then the outline, nudged around the text in eight directions, and then the face in the label's own
/// colour. The plate fades with the label.
/// </summary>
public sealed class OutlinedLabel : Behaviour
{
    public const int OutlineCopies = 8;

    public Label? source;
    public Color outlineColor = Color.black;
    /// <summary>Outline width as a part of the font size (never thinner than <see cref="MinWidth"/> pixels).</summary>
    public float widthOfFont = 0.075f;
    public const float MinWidth = 2f;
    /// <summary>The plate under the text; clear for none.</summary>
    public Color plateColor = Color.clear;
    /// <summary>Room round the text on the plate, as a part of the font size.</summary>
    public float platePaddingOfFont = 0.2f;

    private readonly List<(Label label, RectTransform rect, Vector2 direction)> _outline = new();
    private Label? _face;
    private RectTransform? _faceRect;
    private Label? _plate;
    private RectTransform? _plateRect;

    /// <summary>The copy that draws the plate, when there is one.</summary>
    public Label? Plate => _plate;

    /// <summary>
    /// Puts the copies under <paramref name="label"/> (the plate first, when <paramref name="plate"/> is given)
    /// and hides the label's own drawing.
    /// </summary>
    public static OutlinedLabel Attach(World world, Label label, Color outline, Color? plate = null)
    {
        var go = label.GameObject;
        var component = go.AddComponent<OutlinedLabel>(o => { o.source = label; o.outlineColor = outline; o.plateColor = plate ?? Color.clear; });
        if (plate != null)
        {
            // Its own letters are clear: it draws only the plate, under everything else.
            var under = world.CreateObject("Plate", go.Transform);
            component._plateRect = under.AddComponent<RectTransform>();
            component._plate = under.AddComponent<Label>();
        }
        for (var i = 0; i < OutlineCopies; i++)
        {
            var angle = i * MathF.PI * 2f / OutlineCopies;
            var copy = world.CreateObject("Outline" + i, go.Transform);
            var rect = copy.AddComponent<RectTransform>();
            component._outline.Add((copy.AddComponent<Label>(), rect, new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }
        var face = world.CreateObject("Face", go.Transform);
        component._faceRect = face.AddComponent<RectTransform>();
        component._face = face.AddComponent<Label>();
        label.Enabled = false;
        component.Sync();
        return component;
    }

    // Shown with its text already set (the channels set the text, then show it): the copies follow at once.
    protected override void OnEnable() => Sync();

    protected override void LateUpdate() => Sync();

    /// <summary>Copies the label's text, type and colour to the copies (the drawing of this frame follows).</summary>
    public void Sync()
    {
        if (source == null || _face == null || _faceRect == null) return;
        var size = source.Rect.Size;
        var width = MathF.Max(MinWidth, source.FontSize * widthOfFont);
        var alpha = source.color.a;
        foreach (var (label, rect, direction) in _outline)
        {
            Copy(label, outlineColor.WithAlpha(outlineColor.a * alpha));
            Place(rect, size, direction * width);
        }
        Copy(_face, source.color);
        Place(_faceRect, size, Vector2.Zero);
        if (_plate != null && _plateRect != null)
        {
            Copy(_plate, Color.clear);
            _plate.PlateColor = plateColor.WithAlpha(plateColor.a * alpha);
            _plate.PlatePadding = MathF.Max(6f, source.FontSize * platePaddingOfFont);
            Place(_plateRect, size, Vector2.Zero);
        }
    }

    private void Copy(Label to, Color color)
    {
        var from = source!;
        if (!ReferenceEquals(to.text, from.text)) to.text = from.text;
        to.FontSize = from.FontSize;
        to.Alignment = from.Alignment;
        to.Bold = from.Bold;
        to.BestFit = from.BestFit;
        to.color = color;
    }

    private static void Place(RectTransform rect, Vector2 size, Vector2 offset)
    {
        rect.Anchor = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = offset;
        rect.Size = size;
    }
}
