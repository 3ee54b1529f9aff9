using Quarrant.Engine.Rendering;

namespace Quarrant.Engine.UI;

/// <summary>A filled shape, optionally with a sprite drawn inside it.</summary>
public sealed class Image : Graphic
{
    public Shape Shape { get; set; } = Shape.RoundedRectangle;
    public float Roundness { get; set; } = 0.3f;
    public Sprite? Sprite { get; set; }
    /// <summary>Outline drawn around the shape; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.clear;
    /// <summary>0..1: how much of the image is filled from the left (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;
}
