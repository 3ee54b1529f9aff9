using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>The engine's float colours as raylib's byte colours.</summary>
public static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(this EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Darker by <paramref name="factor"/> (0..1), alpha kept.</summary>
    public static EngineColor Shade(this EngineColor c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    /// <summary>Half-way to grey and faded: how a control that can't be used looks.</summary>
    public static EngineColor Dimmed(this EngineColor c)
    {
        var grey = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        return new EngineColor((c.r + grey) * 0.5f * 0.8f, (c.g + grey) * 0.5f * 0.8f, (c.b + grey) * 0.5f * 0.8f, c.a * 0.5f);
    }
}
