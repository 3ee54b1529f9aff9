using System.Numerics;

namespace Quarrant.Engine.Rendering;

/// <summary>
/// One layer of a drawing: a shape of a size (in the owner's units) at an offset, with an optional
/// text drawn centred on it. Text size is a fraction of the layer's height.
/// </summary>
public sealed record SpriteLayer(
    Shape Shape,
    Vector2 Size,
    Color Color,
    Vector2 Offset = default,
    string? Text = null,
    Color? TextColor = null,
    float TextScale = 0.6f,
    float Rotation = 0f,
    float Roundness = 0.25f,
    float Thickness = 0.08f);
