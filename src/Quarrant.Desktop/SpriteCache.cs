using System.Numerics;
using System.Runtime.CompilerServices;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Which bake of the sprite sheet a sprite is shown from, and at what scale it is baked. A sprite at rest
/// is baked for exactly its pixel size and tint, and drawn one texel to one pixel. While its scale or
/// tint changes from frame to frame it is shown from bakes on a coarse ladder of scales (four steps a
/// doubling), scaled down a little and faded as a whole, so an animation costs a handful of bakes, not
/// one a frame; once it stops it is baked exactly again.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    /// <summary>Scales of a sprite being scaled or faded are baked on a ladder of this many steps per doubling.</summary>
    private const float LadderSteps = 4f;
    /// <summary>Opacity of a baked sprite is kept in this many steps.</summary>
    private const float AlphaLevels = 32f;

    /// <summary>How a sprite was last shown, to tell a sprite at rest from one being animated.</summary>
    private sealed class Shown
    {
        public long Frame = -10;
        public int ScaleX, ScaleY;
        public uint Tint;
        public int AlphaLevel = -1;
    }

    /// <summary>The bake to show a sprite from this frame.</summary>
    /// <param name="Entry">The bake; null when the sprite is too large to bake (it is painted layer by layer).</param>
    /// <param name="Alpha">Opacity the bake is drawn with (1 for a bake of the exact tint).</param>
    /// <param name="Exact">Baked for exactly the size shown, so it is drawn on whole pixels.</param>
    /// <param name="Visible">False when the sprite shows nothing at all this frame.</param>
    public readonly record struct Bake(SpriteAtlas.Entry? Entry, float Alpha, bool Exact, bool Visible);

    private readonly ConditionalWeakTable<Component, Shown> _shown = new();

    public SpriteCache(SpritePainter painter, ShapePainter shapes, Quarrant.Engine.Services.ILog? log = null) =>
        Atlas = new SpriteAtlas(painter, shapes, log);

    public SpriteAtlas Atlas { get; }

    /// <param name="owner">What shows the sprite (a renderer, an image): its last frames tell rest from motion.</param>
    /// <param name="device">Device pixels per sprite unit on each axis.</param>
    public Bake Get(Component owner, Sprite sprite, Vector2 device, EngineColor tint, SpriteLook look, long frame)
    {
        if (!(device.X != 0 && device.Y != 0) || !float.IsFinite(device.X) || !float.IsFinite(device.Y) || tint.a <= 0f) return default;
        var exactX = (int)MathF.Round(device.X * 64f);
        var exactY = (int)MathF.Round(device.Y * 64f);
        var rgb = PackRgb(tint);

        var state = _shown.GetValue(owner, static _ => new Shown());
        var raw = Math.Clamp(tint.a, 0f, 1f) * AlphaLevels;
        // Hold the opacity step unless the opacity really moved, so a value on the edge of two steps doesn't flicker.
        var level = state.AlphaLevel >= 0 && MathF.Abs(raw - state.AlphaLevel) < 0.75f ? state.AlphaLevel : (int)MathF.Round(raw);
        var animating = state.Frame == frame - 1 && (state.ScaleX != exactX || state.ScaleY != exactY || state.Tint != rgb || state.AlphaLevel != level);
        state.Frame = frame;
        state.ScaleX = exactX;
        state.ScaleY = exactY;
        state.Tint = rgb;
        state.AlphaLevel = level;

        if (!animating)
        {
            if (level == 0) return default;
            var key = new SpriteAtlas.Key(sprite, exactX, exactY, rgb | ((uint)level << 24), look, false);
            return new Bake(Atlas.Request(key, new Vector2(exactX / 64f, exactY / 64f), tint.WithAlpha(level / AlphaLevels), frame), 1f, true, true);
        }
        var stepX = Ladder(device.X);
        var stepY = Ladder(device.Y);
        var coarse = PackRgb(tint, 5);
        var ladderKey = new SpriteAtlas.Key(sprite, stepX, stepY, coarse, look, true);
        return new Bake(Atlas.Request(ladderKey, new Vector2(LadderScale(stepX), LadderScale(stepY)), UnpackRgb(coarse, 5), frame), tint.a, false, true);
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

    public void Dispose() => Atlas.Dispose();
}
