using System.Numerics;
using Raylib_cs;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Shape = Quarrant.Engine.Rendering.Shape;
using Image = Quarrant.Engine.UI.Image;
using Camera = Quarrant.Engine.Rendering.Camera;

namespace Quarrant.Desktop;

/// <summary>
/// Draws one frame of a world in logical screen pixels: the main camera's background, the world's
/// sprites, then the screen controls over them.
/// </summary>
internal sealed class WorldRenderer
{
    public static readonly EngineColor NoCameraBackground = new(0.16f, 0.16f, 0.16f);

    /// <summary>Line width of an image's outline, in logical pixels.</summary>
    public const float OutlineWidth = 2f;
    /// <summary>Band width of an image drawn as a ring or frame, as a fraction of its shorter side.</summary>
    public const float ImageBandThickness = 0.08f;
    /// <summary>How much darker a control looks while it is held down.</summary>
    public const float PressedShade = 0.82f;
    /// <summary>Type size of a text field that has no label of its own.</summary>
    public const float BareFieldTextSize = 28f;
    /// <summary>The ring round the control the keyboard is on: a light band on a dark one, clear on any colour.</summary>
    public static readonly EngineColor FocusRingColor = new(1f, 0.93f, 0.55f);
    public static readonly EngineColor FocusRingShadow = new(0.05f, 0.05f, 0.08f, 0.85f);
    public const float FocusRingWidth = 3f;
    /// <summary>Space between a focused control and its ring, in logical pixels.</summary>
    public const float FocusRingGap = 5f;

    private readonly ShapePainter _shapes = new();
    private readonly TextRenderer _text;
    private readonly List<(SpriteRenderer renderer, int index)> _sprites = new();
    private readonly Dictionary<Label, InputField> _fieldLabels = new();
    private readonly Dictionary<GameObject, InputField> _bareFields = new();

    public WorldRenderer(TextRenderer text) => _text = text;

    /// <param name="detail">Device pixels per logical pixel of the target being drawn.</param>
    /// <param name="realTime">Seconds of wall-clock time, for the text caret's blink.</param>
    public void Draw(World world, float detail, double realTime)
    {
        var view = world.ScreenSize;
        _shapes.ViewHeight = _text.ViewHeight = view.Y;
        _shapes.Detail = _text.Detail = detail;

        var camera = world.MainCamera;
        Raylib.ClearBackground((camera?.BackgroundColor ?? NoCameraBackground).WithAlpha(1f).ToRaylib());
        if (camera != null) DrawSprites(world, camera);
        DrawScreenControls(world, realTime);
        DrawFocusRing(world);
    }

    // ---------------------------------------------------------------- world sprites

    private void DrawSprites(World world, Camera camera)
    {
        _sprites.Clear();
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var r in o.GetComponents<SpriteRenderer>())
                if (r.IsActiveAndEnabled && r.Sprite != null) _sprites.Add((r, _sprites.Count));
        }
        _sprites.Sort(CompareSprites);

        var ppu = camera.PixelsPerUnit;
        foreach (var (r, _) in _sprites)
        {
            var t = r.Transform;
            var pos = t.Position;
            var scale = t.LossyScale;
            var rotation = t.Rotation;
            var tint = r.material.color;
            var scale2 = new Vector2(scale.X, scale.Y);
            foreach (var layer in r.Sprite!.Layers)
            {
                var offset = Rotate(layer.Offset * scale2, rotation);
                var center = camera.WorldToScreenPoint(new Vector3(pos.X + offset.X, pos.Y + offset.Y, pos.Z));
                var size = layer.Size * Vector2.Abs(scale2) * ppu;
                var angle = rotation + layer.Rotation;
                _shapes.Fill(layer.Shape, center, size, angle, layer.Roundness, layer.Thickness, layer.Color * tint);
                if (!string.IsNullOrEmpty(layer.Text))
                {
                    var textColor = layer.TextColor ?? EngineColor.white;
                    _text.DrawCentered(layer.Text, new Vector2(center.X, _text.ViewHeight - center.Y), size.Y * layer.TextScale, angle, true,
                        textColor.WithAlpha(textColor.a * tint.a));
                }
            }
        }
    }

    /// <summary>Sorting order first, then farther (larger z) first, then creation order.</summary>
    private static int CompareSprites((SpriteRenderer renderer, int index) a, (SpriteRenderer renderer, int index) b)
    {
        var c = a.renderer.SortingOrder.CompareTo(b.renderer.SortingOrder);
        if (c != 0) return c;
        c = b.renderer.Transform.Position.Z.CompareTo(a.renderer.Transform.Position.Z);
        if (c != 0) return c;
        c = a.renderer.GameObject.Id.CompareTo(b.renderer.GameObject.Id);
        return c != 0 ? c : a.index.CompareTo(b.index);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    // ---------------------------------------------------------------- screen controls

    private void DrawScreenControls(World world, double realTime)
    {
        _fieldLabels.Clear();
        _bareFields.Clear();
        foreach (var field in world.FindObjectsOfType<InputField>())
        {
            if (field.TextComponent != null) _fieldLabels[field.TextComponent] = field;
            else _bareFields[field.GameObject] = field;
        }

        var caretOn = realTime % 1.0 < 0.55;
        foreach (var g in world.Ui.DrawList())
        {
            var rt = g.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var rect = rt.ScreenRect;
            if (!(rect.Width > 0 && rect.Height > 0)) continue;
            switch (g)
            {
                case Image image:
                    DrawImage(image, rect);
                    break;
                case Label label:
                {
                    var caret = DrawLabel(label, rect);
                    if (_fieldLabels.TryGetValue(label, out var field) && field.isFocused && caretOn)
                        DrawCaret(caret, label.FontSize, label.color.WithAlpha(label.EffectiveAlpha));
                    break;
                }
            }
            if (_bareFields.TryGetValue(g.GameObject, out var bare)) DrawBareField(bare, rect, caretOn);
        }
    }

    private void DrawImage(Image image, ScreenRect rect)
    {
        var group = GroupAlpha(image);
        var owner = image.GetComponentInParent<Selectable>();
        var dim = owner != null && !owner.interactable;
        var pressed = owner != null && owner.IsPressed && owner.GameObject == image.GameObject;

        EngineColor Look(EngineColor c)
        {
            if (dim) c = c.Dimmed();
            else if (pressed) c = c.Shade(PressedShade);
            return c;
        }

        var center = rect.Center;
        var size = new Vector2(rect.Width, rect.Height);
        var fill = Look(image.color.WithAlpha(image.EffectiveAlpha));
        var amount = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Shape != Shape.None && amount > 0f)
            _shapes.Fill(image.Shape, center, size, 0f, image.Roundness, ImageBandThickness, fill, amount);
        if (image.OutlineColor.a > 0f)
            _shapes.Stroke(image.Shape == Shape.None ? Shape.Rectangle : image.Shape, center, size, 0f, image.Roundness, OutlineWidth,
                Look(image.OutlineColor.WithAlpha(image.OutlineColor.a * group)));

        if (image.Sprite == null) return;
        // A sprite inside an image is measured in the image's rectangle: a layer of size 1 fills it.
        // With no shape of its own the image is just a picture, and its colour tints the sprite.
        var tint = image.Shape == Shape.None ? image.color.WithAlpha(image.color.a * group) : EngineColor.white.WithAlpha(group);
        foreach (var layer in image.Sprite.Layers)
        {
            var c = center + layer.Offset * size;
            var s = layer.Size * size;
            _shapes.Fill(layer.Shape, c, s, layer.Rotation, layer.Roundness, layer.Thickness, Look(layer.Color * tint));
            if (!string.IsNullOrEmpty(layer.Text))
            {
                var textColor = layer.TextColor ?? EngineColor.white;
                _text.DrawCentered(layer.Text, new Vector2(c.X, _text.ViewHeight - c.Y), s.Y * layer.TextScale, layer.Rotation, true,
                    Look(textColor.WithAlpha(textColor.a * tint.a)));
            }
        }
    }

    private Vector2 DrawLabel(Label label, ScreenRect rect)
    {
        var color = label.color.WithAlpha(label.EffectiveAlpha);
        var owner = label.GetComponentInParent<Selectable>();
        if (owner != null && !owner.interactable) color = color.WithAlpha(color.a * 0.5f);
        var block = _text.Layout(label.text ?? "", label.FontSize, rect, label.BestFit, label.Bold);
        return _text.DrawBlock(block, rect, label.Alignment, label.Bold, color);
    }

    /// <summary>A text field with no label of its own shows its text itself, left-aligned with a margin.</summary>
    private void DrawBareField(InputField field, ScreenRect rect, bool caretOn)
    {
        const float margin = 8f;
        var inner = new ScreenRect(rect.X + margin, rect.Y, MathF.Max(0, rect.Width - 2 * margin), rect.Height);
        var size = MathF.Min(BareFieldTextSize, rect.Height * 0.7f);
        var color = EngineColor.white.WithAlpha(field.GetComponent<Graphic>()?.EffectiveAlpha ?? 1f);
        var block = _text.Layout(field.text, size, inner, true, false);
        var caret = _text.DrawBlock(block, inner, TextAnchor.MiddleLeft, false, color);
        if (field.isFocused && caretOn) DrawCaret(caret, block.FontSize, color);
    }

    private void DrawCaret(Vector2 topLeft, float size, EngineColor color)
    {
        var w = MathF.Max(2f, size * 0.07f);
        ShapePainter.RectangleTopLeft(topLeft.X + 1f, topLeft.Y + size * 0.1f, w, size * 0.8f, color);
    }

    /// <summary>Rings the control the keyboard focus is shown on, over everything else.</summary>
    private void DrawFocusRing(World world)
    {
        if (world.Ui.Focus.Shown is not { } control || control.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var rect = rt.ScreenRect;
        var size = new Vector2(rect.Width + 2 * FocusRingGap, rect.Height + 2 * FocusRingGap);
        var image = control.GetComponent<Image>();
        var shape = image is { Shape: Shape.Circle or Shape.Ring } ? Shape.Circle : Shape.RoundedRectangle;
        var roundness = image?.Roundness ?? 0.3f;
        _shapes.Stroke(shape, rect.Center, size, 0f, roundness, FocusRingWidth + 3f, FocusRingShadow);
        _shapes.Stroke(shape, rect.Center, size, 0f, roundness, FocusRingWidth, FocusRingColor);
    }

    /// <summary>Opacity of every canvas group above a control (the control's own colour left out).</summary>
    private static float GroupAlpha(Graphic g)
    {
        var a = 1f;
        for (var t = g.Transform; t != null; t = t.Parent)
            foreach (var cg in t.GameObject.GetComponents<CanvasGroup>())
                if (cg.IsActiveAndEnabled) a *= cg.alpha;
        return a;
    }
}
