using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Shape = Quarrant.Engine.Rendering.Shape;
using Image = Quarrant.Engine.UI.Image;
using Camera = Quarrant.Engine.Rendering.Camera;

namespace Quarrant.Desktop;

/// <summary>
/// Draws one frame of a world in logical screen pixels: the main camera's background, the world's
/// sprites, then the screen controls over them. The frame is first collected into a draw list (sprites
/// as quads of their bakes, shapes and text as quads of the font texture), then the sprites it shows
/// for the first time are baked, then the list goes to the target in as few batches as overlaps allow.
/// While nothing changes on screen, a frame lays out no text, builds no geometry and allocates nothing.
/// </summary>
internal sealed class WorldRenderer : IDisposable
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

    /// <summary>Scales of a sprite being scaled or faded are baked on a ladder of this many steps per doubling.</summary>
    private const float LadderSteps = 4f;
    /// <summary>Opacity of a baked sprite is kept in this many steps.</summary>
    private const float AlphaLevels = 32f;

    private struct SpriteDraw
    {
        public SpriteRenderer Renderer;
        public int Order;
        public float Z;
        public long Id;
        public int Index;
    }

    /// <summary>How a sprite was last shown, to tell a sprite at rest (baked exactly) from one being animated.</summary>
    private sealed class BakeState
    {
        public long Frame = -10;
        public int ScaleX, ScaleY;
        public uint Tint;
        public int AlphaLevel = -1;
    }

    private readonly DrawList _list = new();
    private readonly ShapePainter _shapes;
    private readonly TextRenderer _text;
    private readonly SpritePainter _painter;
    private readonly SpriteAtlas _atlas;
    private SpriteDraw[] _sprites = new SpriteDraw[128];
    private int _spriteCount;
    private readonly List<(int vertex, SpriteAtlas.Entry entry)> _bakedQuads = new();
    private readonly ConditionalWeakTable<Graphic, CachedTextLayout> _texts = new();
    private readonly ConditionalWeakTable<InputField, CachedTextLayout> _fieldTexts = new();
    private readonly ConditionalWeakTable<Component, BakeState> _bakeStates = new();
    private readonly Dictionary<Label, InputField> _fieldLabels = new();
    private readonly Dictionary<GameObject, InputField> _bareFields = new();
    private long _frame;
    /// <summary>The picture's whole area in logical screen points (y up): the screen, and any bands round it.</summary>
    private ScreenRect _view;

    public WorldRenderer(TextRenderer text, ILog? log = null)
    {
        _text = text;
        _shapes = new ShapePainter(text.Fonts);
        _painter = new SpritePainter(_shapes, _text);
        _atlas = new SpriteAtlas(_painter, _shapes, log);
    }

    public SpriteAtlas Atlas => _atlas;
    /// <summary>Batches (texture switches) of the last frame.</summary>
    public int LastBatchCount => _list.LastBatchCount;

    /// <param name="target">The picture to draw into, at its pixel scale.</param>
    /// <param name="realTime">Seconds of wall-clock time, for the text caret's blink.</param>
    /// <param name="overlay">Drawn over everything, e.g. the frame-time readout.</param>
    public void Render(World world, RenderTarget target, double realTime, FrameTimeOverlay? overlay = null)
    {
        _frame++;
        var view = new ScreenRect(-target.Offset.X, -(target.Logical.Y - target.Screen.Y - target.Offset.Y), target.Logical.X, target.Logical.Y);
        var beneath = world.ShownBeneath is { } b && !ReferenceEquals(b.World, world) ? b : null;
        if (beneath != null) RenderBeneath(world, beneath, target, realTime);
        var camera = Collect(world, target.Scale, realTime, overlay, view);
        BakeCollected();
        target.Begin();
        // Over a world shown beneath, this world's picture has no background of its own.
        if (beneath == null) Raylib.ClearBackground((camera?.BackgroundColor ?? NoCameraBackground).WithAlpha(1f).ToRaylib());
        _list.Draw(_text.Fonts.TextureId, _atlas.TextureId);
        target.End();
    }

    /// <summary>Baking draws into the sprite sheet, so it happens before a picture is begun; new glyphs go to the GL too.</summary>
    private void BakeCollected()
    {
        _atlas.BakePending(_frame);
        foreach (var (vertex, entry) in _bakedQuads)
        {
            var (u0, v0, u1, v1) = _atlas.Uv(entry);
            _list.SetRectUv(vertex, u0, v0, u1, v1);
        }
        _text.Fonts.Flush();
    }

    /// <summary>
    /// The world shown beneath another: the whole picture in the upper world's background, then the lower
    /// world's own screen fitted into its place, cut to it.
    /// </summary>
    private void RenderBeneath(World top, BeneathView beneath, RenderTarget target, double realTime)
    {
        var inner = beneath.World;
        var place = beneath.Fitted;
        var size = inner.ScreenSize;
        var fit = size.X > 0 ? place.Width / size.X : 0f;
        target.Begin();
        Raylib.ClearBackground((top.MainCamera?.BackgroundColor ?? NoCameraBackground).WithAlpha(1f).ToRaylib());
        target.End();
        if (!(fit > 0) || !float.IsFinite(fit)) return;
        var camera = Collect(inner, target.Scale * fit, realTime, null, null);
        BakeCollected();
        // The place's top-left corner in the upper screen's logical pixels, y down.
        var offset = new Vector2(place.X, top.ScreenSize.Y - (place.Y + place.Height));
        target.Begin(offset, fit);
        var s = target.Scale;
        var corner = (target.Offset + offset) * s;
        Raylib.BeginScissorMode((int)MathF.Round(corner.X), (int)MathF.Round(corner.Y), (int)MathF.Round(place.Width * s), (int)MathF.Round(place.Height * s));
        Raylib.ClearBackground((camera?.BackgroundColor ?? NoCameraBackground).WithAlpha(1f).ToRaylib());
        _list.Draw(_text.Fonts.TextureId, _atlas.TextureId);
        Raylib.EndScissorMode();
        target.End();
    }

    /// <summary>
    /// Goes through a frame of the world without drawing it: its text is laid out, its outlines are
    /// worked out, its new sprites are painted for baking and the code that does so is compiled, ready
    /// for the first real frame. Touches no GL,
    /// so it runs on a worker thread while the window opens (the fonts need not be uploaded yet).
    /// </summary>
    public void Warm(World world, float scale)
    {
        _frame++;
        Collect(world, scale, 0.0, null, null);
        // The sprites it shows are placed and painted; only drawing them into the sheet waits for the GL.
        _atlas.PrepareBakes(_frame);
        _list.Clear();
        _bakedQuads.Clear();
    }

    private Camera? Collect(World world, float scale, double realTime, FrameTimeOverlay? overlay, ScreenRect? picture)
    {
        var generation = _text.Fonts.Sheet?.Generation;
        _text.Fonts.BeginFrame();
        if (_text.Fonts.Sheet?.Generation != generation) _atlas.ForgetPainting();
        var view = world.ScreenSize;
        _view = picture ?? new ScreenRect(0, 0, view.X, view.Y);
        _shapes.ViewHeight = _text.ViewHeight = view.Y;
        _shapes.Detail = _text.Detail = scale;
        _list.Clear();
        _bakedQuads.Clear();
        var camera = world.MainCamera;
        if (camera != null) CollectSprites(world, camera);
        var controls = CollectScreenControls(world, realTime);
        DrawFocusRing(world, controls);
        overlay?.Draw(_list, _text, _shapes, view);
        return camera;
    }

    // ---------------------------------------------------------------- world sprites

    private void CollectSprites(World world, Camera camera)
    {
        _spriteCount = 0;
        foreach (var r in world.Components<SpriteRenderer>())
        {
            if (r is not { IsActiveAndEnabled: true, Sprite: not null } || !r.GameObject.ActiveInHierarchy) continue;
            if (_spriteCount == _sprites.Length) Array.Resize(ref _sprites, _sprites.Length * 2);
            _sprites[_spriteCount] = new SpriteDraw { Renderer = r, Order = r.SortingOrder, Z = r.Transform.Position.Z, Id = r.GameObject.Id, Index = _spriteCount };
            _spriteCount++;
        }
        _sprites.AsSpan(0, _spriteCount).Sort(static (a, b) => CompareSprites(in a, in b));

        var ppu = camera.PixelsPerUnit;
        for (var i = 0; i < _spriteCount; i++)
        {
            var r = _sprites[i].Renderer;
            var t = r.Transform;
            var pos = t.Position;
            var scale = t.LossyScale;
            var center = camera.WorldToScreenPoint(pos);
            DrawSprite(r, r.Sprite!, center, new Vector2(scale.X, scale.Y) * ppu, t.Rotation, r.material.color, SpriteLook.Normal);
        }
    }

    /// <summary>Sorting order first, then farther (larger z) first, then creation order.</summary>
    private static int CompareSprites(in SpriteDraw a, in SpriteDraw b)
    {
        var c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        c = a.Id.CompareTo(b.Id);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    /// <summary>
    /// A sprite as one quad of its bake. At rest it is baked for exactly its scale and tint; while its
    /// scale or tint changes from frame to frame, bakes on a coarse ladder of scales are shown scaled
    /// down a little and faded as a whole, so an animation costs a handful of bakes, not one a frame.
    /// </summary>
    /// <param name="center">Logical screen point, y up.</param>
    /// <param name="scale">Logical pixels per sprite unit on each axis.</param>
    private void DrawSprite(Component owner, Sprite sprite, Vector2 center, Vector2 scale, float rotation, EngineColor tint, SpriteLook look)
    {
        if (!(scale.X != 0 && scale.Y != 0) || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y) || tint.a <= 0f) return;
        var detail = _shapes.Detail;
        var device = scale * detail;
        var exactX = (int)MathF.Round(device.X * 64f);
        var exactY = (int)MathF.Round(device.Y * 64f);
        var rgb = PackRgb(tint);

        var state = _bakeStates.GetValue(owner, static _ => new BakeState());
        var raw = Math.Clamp(tint.a, 0f, 1f) * AlphaLevels;
        // Hold the opacity step unless the opacity really moved, so a value on the edge of two steps doesn't flicker.
        var level = state.AlphaLevel >= 0 && MathF.Abs(raw - state.AlphaLevel) < 0.75f ? state.AlphaLevel : (int)MathF.Round(raw);
        var animating = state.Frame == _frame - 1 && (state.ScaleX != exactX || state.ScaleY != exactY || state.Tint != rgb || state.AlphaLevel != level);
        state.Frame = _frame;
        state.ScaleX = exactX;
        state.ScaleY = exactY;
        state.Tint = rgb;
        state.AlphaLevel = level;

        SpriteAtlas.Entry? entry;
        float alpha;
        if (!animating)
        {
            if (level == 0) return;
            var bakeTint = tint.WithAlpha(level / AlphaLevels);
            var key = new SpriteAtlas.Key(sprite, exactX, exactY, rgb | ((uint)level << 24), look, false);
            entry = _atlas.Request(key, new Vector2(exactX / 64f, exactY / 64f), bakeTint, _frame);
            alpha = 1f;
        }
        else
        {
            var stepX = Ladder(device.X);
            var stepY = Ladder(device.Y);
            var coarse = PackRgb(tint, 5);
            var key = new SpriteAtlas.Key(sprite, stepX, stepY, coarse, look, true);
            entry = _atlas.Request(key, new Vector2(LadderScale(stepX), LadderScale(stepY)), UnpackRgb(coarse, 5), _frame);
            alpha = tint.a;
        }

        if (entry == null)
        {
            // Too large to bake: layer by layer, as it was made.
            _painter.Paint(_list, sprite, center, scale, rotation, tint, look);
            return;
        }

        var fx = device.X / entry.Scale.X;
        var fy = device.Y / entry.Scale.Y;
        var left = -entry.CenterX * fx;
        var top = -entry.CenterY * fy;
        var right = (entry.Width - entry.CenterX) * fx;
        var bottom = (entry.Height - entry.CenterY) * fy;
        // The centre in device pixels, y down.
        var cx = center.X * detail;
        var cy = (_shapes.ViewHeight - center.Y) * detail;
        var first = _list.VertexCount;
        _list.Begin(DrawList.SpriteAtlasTexture, EngineColor.white.WithAlpha(alpha));
        if (rotation == 0f)
        {
            if (!animating)
            {
                // At rest, texels land on whole pixels: as sharp as drawing the layers themselves.
                cx = MathF.Round(cx);
                cy = MathF.Round(cy);
            }
            _list.Rect((cx + left) / detail, (cy + top) / detail, (cx + right) / detail, (cy + bottom) / detail, 0, 0, 0, 0);
        }
        else
        {
            var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
            Vector2 Corner(float x, float y) => new((cx + x * cos + y * sin) / detail, (cy - x * sin + y * cos) / detail);
            var a = Corner(left, top);
            var b = Corner(left, bottom);
            var c = Corner(right, bottom);
            var d = Corner(right, top);
            _list.Quad(a.X, a.Y, 0, 0, b.X, b.Y, 0, 0, c.X, c.Y, 0, 0, d.X, d.Y, 0, 0);
        }
        _list.End();
        if (_list.VertexCount > first) _bakedQuads.Add((first, entry));
    }

    /// <summary>The ladder step at or above a scale, its sign in the lowest bit.</summary>
    private static int Ladder(float scale)
    {
        var step = (int)MathF.Ceiling(MathF.Log2(MathF.Max(MathF.Abs(scale), 1f / 64f)) * LadderSteps);
        return step * 2 + (scale < 0 ? 1 : 0);
    }

    private static float LadderScale(int code)
    {
        var v = MathF.Pow(2f, (code >> 1) / LadderSteps);
        return (code & 1) != 0 ? -v : v;
    }

    private static uint PackRgb(EngineColor c, int bits = 8)
    {
        var max = (1 << bits) - 1;
        uint Q(float v) => (uint)Math.Clamp((int)MathF.Round(v * max), 0, max);
        return Q(c.r) | Q(c.g) << 8 | Q(c.b) << 16;
    }

    private static EngineColor UnpackRgb(uint packed, int bits)
    {
        float max = (1 << bits) - 1;
        return new EngineColor((packed & 0xFF) / max, ((packed >> 8) & 0xFF) / max, ((packed >> 16) & 0xFF) / max, 1f);
    }

    // ---------------------------------------------------------------- screen controls

    /// <summary>Draws the screen controls; gives the draw list it drew them by.</summary>
    private IReadOnlyList<Graphic> CollectScreenControls(World world, double realTime)
    {
        _fieldLabels.Clear();
        _bareFields.Clear();
        foreach (var field in world.Components<InputField>())
        {
            if (!field.Exists() || !field.GameObject.ActiveInHierarchy) continue;
            if (field.TextComponent != null) _fieldLabels[field.TextComponent] = field;
            else _bareFields[field.GameObject] = field;
        }

        var caretOn = realTime % 1.0 < 0.55;
        var list = world.Ui.DrawList();
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var rt = g.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var rect = rt.ScreenRect;
            if (!(rect.Width > 0 && rect.Height > 0)) continue;
            switch (g)
            {
                case Image image:
                    DrawImage(image, image.Sprite == null && image.Shape == Shape.Rectangle ? Bleed(rect, world.ScreenSize) : rect);
                    break;
                case Label label:
                {
                    var caret = DrawLabel(label, rect);
                    if (_fieldLabels.TryGetValue(label, out var field) && field.isFocused && caretOn)
                        DrawCaret(caret, label.FontSize, label.color.WithAlpha(label.color.a * label.GroupAlpha));
                    break;
                }
            }
            if (_bareFields.Count > 0 && _bareFields.TryGetValue(g.GameObject, out var bare)) DrawBareField(bare, rect, caretOn);
        }
        return list;
    }

    /// <summary>
    /// A plain rectangle that spans the screen from edge to edge (a backdrop, a cover, a bar across the top) goes on
    /// into the bands beside or above the screen of a window shaped beyond it, so they show the scene and
    /// not an empty border.
    /// </summary>
    private ScreenRect Bleed(ScreenRect rect, Vector2 screen)
    {
        const float edge = 0.5f;
        var v = _view;
        if (v.Width > screen.X && rect.X <= edge && rect.X + rect.Width >= screen.X - edge)
            rect = rect with { X = MathF.Min(rect.X, v.X), Width = MathF.Max(rect.X + rect.Width, v.X + v.Width) - MathF.Min(rect.X, v.X) };
        if (v.Height > screen.Y && rect.Y <= edge && rect.Y + rect.Height >= screen.Y - edge)
            rect = rect with { Y = MathF.Min(rect.Y, v.Y), Height = MathF.Max(rect.Y + rect.Height, v.Y + v.Height) - MathF.Min(rect.Y, v.Y) };
        return rect;
    }

    private void DrawImage(Image image, ScreenRect rect)
    {
        var group = image.GroupAlpha;
        var owner = image.GetComponentInParent<Selectable>();
        var dim = owner != null && !owner.interactable;
        var pressed = owner != null && owner.IsPressed && owner.GameObject == image.GameObject;
        var look = dim ? SpriteLook.Dimmed : pressed ? SpriteLook.Pressed : SpriteLook.Normal;

        var center = rect.Center;
        var size = new Vector2(rect.Width, rect.Height);
        var fill = SpritePainter.Look(image.color.WithAlpha(image.color.a * group), look);
        var amount = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Shape != Shape.None && amount > 0f)
            _shapes.Fill(_list, image.Shape, center, size, 0f, image.Roundness, ImageBandThickness, fill, amount);
        if (image.OutlineColor.a > 0f)
            _shapes.Stroke(_list, image.Shape == Shape.None ? Shape.Rectangle : image.Shape, center, size, 0f, image.Roundness, OutlineWidth,
                SpritePainter.Look(image.OutlineColor.WithAlpha(image.OutlineColor.a * group), look));

        if (image.Sprite == null) return;
        // A sprite inside an image is measured in the image's rectangle: a layer of size 1 fills it.
        // With no shape of its own the image is just a picture, and its colour tints the sprite.
        var tint = image.Shape == Shape.None ? image.color.WithAlpha(image.color.a * group) : EngineColor.white.WithAlpha(group);
        DrawSprite(image, image.Sprite, center, size, 0f, tint, look);
    }

    private Vector2 DrawLabel(Label label, ScreenRect rect)
    {
        var color = label.color.WithAlpha(label.color.a * label.GroupAlpha);
        var owner = label.GetComponentInParent<Selectable>();
        if (owner != null && !owner.interactable) color = color.WithAlpha(color.a * 0.5f);
        var text = _texts.GetValue(label, static _ => new CachedTextLayout());
        text.EnsureLayout(label.text, label.FontSize, rect.Width, rect.Height, label.BestFit, label.Bold, _text.Measurer(label.Bold));
        if (label.PlateColor.a > 0f) DrawPlate(label, text, rect);
        return _text.DrawBlock(_list, text, rect, label.Alignment, label.Bold, color);
    }

    /// <summary>A label's plate: a rounded box round its laid-out lines, placed in its rectangle as the lines are.</summary>
    private void DrawPlate(Label label, CachedTextLayout text, ScreenRect rect)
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
        _shapes.Fill(_list, Shape.RoundedRectangle, new Vector2(x, y), new Vector2(width + 2 * pad, height + 2 * pad), 0f,
            Math.Clamp(label.PlateRoundness, 0f, 1f), ImageBandThickness, color);
    }

    /// <summary>A text field with no label of its own shows its text itself, left-aligned with a margin.</summary>
    private void DrawBareField(InputField field, ScreenRect rect, bool caretOn)
    {
        const float margin = 8f;
        var inner = new ScreenRect(rect.X + margin, rect.Y, MathF.Max(0, rect.Width - 2 * margin), rect.Height);
        var size = MathF.Min(BareFieldTextSize, rect.Height * 0.7f);
        var graphic = field.GetComponent<Graphic>();
        var color = EngineColor.white.WithAlpha(graphic != null ? graphic.color.a * graphic.GroupAlpha : 1f);
        var text = _fieldTexts.GetValue(field, static _ => new CachedTextLayout());
        text.EnsureLayout(field.text, size, inner.Width, inner.Height, true, false, _text.Measurer(false));
        var caret = _text.DrawBlock(_list, text, inner, TextAnchor.MiddleLeft, false, color);
        if (field.isFocused && caretOn) DrawCaret(caret, text.Block.FontSize, color);
    }

    private void DrawCaret(Vector2 topLeft, float size, EngineColor color)
    {
        var w = MathF.Max(2f, size * 0.07f);
        _shapes.RectangleTopLeft(_list, topLeft.X + 1f, topLeft.Y + size * 0.1f, w, size * 0.8f, color);
    }

    /// <summary>Rings the control the keyboard focus is shown on, over everything else.</summary>
    private void DrawFocusRing(World world, IReadOnlyList<Graphic> controls)
    {
        if (world.Ui.Focus.ShownOver(controls) is not { } control || control.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var rect = rt.ScreenRect;
        var size = new Vector2(rect.Width + 2 * FocusRingGap, rect.Height + 2 * FocusRingGap);
        var image = control.GetComponent<Image>();
        var shape = image is { Shape: Shape.Circle or Shape.Ring } ? Shape.Circle : Shape.RoundedRectangle;
        var roundness = image?.Roundness ?? 0.3f;
        _shapes.Stroke(_list, shape, rect.Center, size, 0f, roundness, FocusRingWidth + 3f, FocusRingShadow);
        _shapes.Stroke(_list, shape, rect.Center, size, 0f, roundness, FocusRingWidth, FocusRingColor);
    }

    public void Dispose() => _atlas.Dispose();
}
