using System.Numerics;
using System.Runtime.CompilerServices;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Shape = Quarrant.Engine.Rendering.Shape;
using Image = Quarrant.Engine.UI.Image;

namespace Quarrant.Desktop;

/// <summary>
/// Draws screen controls into a frame's list: an image's shape and outline, a label with its plate, a text
/// field's own text and caret, and the ring round the control the keyboard is on. Each label keeps its
/// laid-out lines until its text, size or box changes. Sprites inside images are the renderer's.
/// </summary>
internal sealed class ControlPainter
{
    /// <summary>Line width of an image's outline, in logical pixels.</summary>
    public const float OutlineWidth = 2f;
    /// <summary>Band width of an image drawn as a ring or frame, as a fraction of its shorter side.</summary>
    public const float ImageBandThickness = 0.08f;
    /// <summary>Type size of a text field that has no label of its own.</summary>
    public const float BareFieldTextSize = 28f;
    /// <summary>The ring round the control the keyboard is on: a light band on a dark one, clear on any colour.</summary>
    public static readonly EngineColor FocusRingColor = new(1f, 0.93f, 0.55f);
    public static readonly EngineColor FocusRingShadow = new(0.05f, 0.05f, 0.08f, 0.85f);
    public const float FocusRingWidth = 3f;
    /// <summary>Space between a focused control and its ring, in logical pixels.</summary>
    public const float FocusRingGap = 5f;

    private readonly ShapePainter _shapes;
    private readonly TextRenderer _text;
    private readonly ConditionalWeakTable<Graphic, CachedTextLayout> _texts = new();
    private readonly ConditionalWeakTable<InputField, CachedTextLayout> _fieldTexts = new();

    public ControlPainter(ShapePainter shapes, TextRenderer text)
    {
        _shapes = shapes;
        _text = text;
    }

    /// <summary>How a control's sprite and shape are shaded by its state.</summary>
    public static SpriteLook LookOf(Graphic graphic)
    {
        var owner = graphic.GetComponentInParent<Selectable>();
        if (owner == null) return SpriteLook.Normal;
        if (!owner.interactable) return SpriteLook.Dimmed;
        return owner.IsPressed && owner.GameObject == graphic.GameObject ? SpriteLook.Pressed : SpriteLook.Normal;
    }

    /// <summary>The tint of the sprite inside an image: with no shape of its own the image is just a picture, and its colour tints it.</summary>
    public static EngineColor SpriteTint(Image image)
    {
        var group = image.GroupAlpha;
        return image.Shape == Shape.None ? image.color.WithAlpha(image.color.a * group) : EngineColor.white.WithAlpha(group);
    }

    /// <summary>An image's filled shape and its outline (the sprite inside it is drawn after).</summary>
    public void Image(DrawList list, Image image, ScreenRect rect, SpriteLook look)
    {
        var group = image.GroupAlpha;
        var center = rect.Center;
        var size = new Vector2(rect.Width, rect.Height);
        var amount = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Shape != Shape.None && amount > 0f)
            _shapes.Fill(list, image.Shape, center, size, 0f, image.Roundness, ImageBandThickness,
                SpritePainter.Look(image.color.WithAlpha(image.color.a * group), look), amount);
        if (image.OutlineColor.a > 0f)
            _shapes.Stroke(list, image.Shape == Shape.None ? Shape.Rectangle : image.Shape, center, size, 0f, image.Roundness, OutlineWidth,
                SpritePainter.Look(image.OutlineColor.WithAlpha(image.OutlineColor.a * group), look));
    }

    /// <summary>A label (with its plate, if it has one) and, when it shows a focused text field, the caret.</summary>
    public void Label(DrawList list, Label label, ScreenRect rect, InputField? field, bool caretOn)
    {
        var color = label.color.WithAlpha(label.color.a * label.GroupAlpha);
        var owner = label.GetComponentInParent<Selectable>();
        if (owner != null && !owner.interactable) color = color.WithAlpha(color.a * 0.5f);
        var text = _texts.GetValue(label, static _ => new CachedTextLayout());
        text.EnsureLayout(label.text, label.FontSize, rect.Width, rect.Height, label.BestFit, label.Bold, _text.Measurer(label.Bold));
        if (label.PlateColor.a > 0f) Plate(list, label, text, rect);
        var caret = _text.DrawBlock(list, text, rect, label.Alignment, label.Bold, color);
        if (field is { isFocused: true } && caretOn)
            Caret(list, caret, label.FontSize, label.color.WithAlpha(label.color.a * label.GroupAlpha));
    }

    /// <summary>A label's plate: a rounded box round its laid-out lines, placed in its rectangle as the lines are.</summary>
    private void Plate(DrawList list, Label label, CachedTextLayout text, ScreenRect rect)
    {
        var lines = text.Block.Lines.Count;
        if (lines == 0) return;
        var width = 0f;
        foreach (var w in text.LineWidths) width = MathF.Max(width, w);
        if (width <= 0f) return;
        var height = text.Block.Height;
        var pad = MathF.Max(0f, label.PlatePadding);
        var x = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X + width / 2f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.X + rect.Width - width / 2f,
            _ => rect.X + rect.Width / 2f,
        };
        var y = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y + rect.Height - height / 2f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + height / 2f,
            _ => rect.Y + rect.Height / 2f,
        };
        var color = label.PlateColor.WithAlpha(label.PlateColor.a * label.GroupAlpha);
        _shapes.Fill(list, Shape.RoundedRectangle, new Vector2(x, y), new Vector2(width + 2 * pad, height + 2 * pad), 0f,
            Math.Clamp(label.PlateRoundness, 0f, 1f), ImageBandThickness, color);
    }

    /// <summary>A text field with no label of its own shows its text itself, left-aligned with a margin.</summary>
    public void BareField(DrawList list, InputField field, ScreenRect rect, bool caretOn)
    {
        const float margin = 8f;
        var inner = new ScreenRect(rect.X + margin, rect.Y, MathF.Max(0, rect.Width - 2 * margin), rect.Height);
        var size = MathF.Min(BareFieldTextSize, rect.Height * 0.7f);
        var graphic = field.GetComponent<Graphic>();
        var color = EngineColor.white.WithAlpha(graphic != null ? graphic.color.a * graphic.GroupAlpha : 1f);
        var text = _fieldTexts.GetValue(field, static _ => new CachedTextLayout());
        text.EnsureLayout(field.text, size, inner.Width, inner.Height, true, false, _text.Measurer(false));
        var caret = _text.DrawBlock(list, text, inner, TextAnchor.MiddleLeft, false, color);
        if (field.isFocused && caretOn) Caret(list, caret, text.Block.FontSize, color);
    }

    private void Caret(DrawList list, Vector2 topLeft, float size, EngineColor color)
    {
        var w = MathF.Max(2f, size * 0.07f);
        _shapes.RectangleTopLeft(list, topLeft.X + 1f, topLeft.Y + size * 0.1f, w, size * 0.8f, color);
    }

    /// <summary>Rings the control the keyboard focus is shown on, over everything else.</summary>
    /// <param name="controls">The controls this frame draws, in order: the ring shows only over one of them.</param>
    public void FocusRing(DrawList list, World world, IReadOnlyList<Graphic> controls)
    {
        if (world.Ui.Focus.ShownOver(controls) is not { } control || control.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var rect = rt.ScreenRect;
        var size = new Vector2(rect.Width + 2 * FocusRingGap, rect.Height + 2 * FocusRingGap);
        var image = control.GetComponent<Image>();
        var shape = image is { Shape: Shape.Circle or Shape.Ring } ? Shape.Circle : Shape.RoundedRectangle;
        var roundness = image?.Roundness ?? 0.3f;
        _shapes.Stroke(list, shape, rect.Center, size, 0f, roundness, FocusRingWidth + 3f, FocusRingShadow);
        _shapes.Stroke(list, shape, rect.Center, size, 0f, roundness, FocusRingWidth, FocusRingColor);
    }
}
