using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The program's icon, made of the board's own blocks: a corner of a board, dark and rounded like the
/// screens' panels, holding a three and a plus over a minus and a five, so it says "numbers and sums" at a
/// glance in a launcher. One unit is the icon's side; the drawing is centred on the origin.
/// </summary>
public static class AppIconArt
{
    /// <summary>Side of one block in the icon, as a part of the icon's side.</summary>
    private const float Cell = 0.43f;
    /// <summary>How far each block's centre stands from the icon's centre, across and up.</summary>
    private const float Spread = 0.225f;

    private static readonly Lazy<Sprite> Icon = new(Build);

    /// <summary>The icon, one unit on a side.</summary>
    public static Sprite Sprite() => Icon.Value;

    private static Sprite Build()
    {
        var layers = new List<SpriteLayer>
        {
            new(Shape.RoundedRectangle, Vector2.One, Theme.Card, Roundness: 0.24f),
            new(Shape.RoundedRectangle, new Vector2(0.94f, 0.94f), Theme.Background, Roundness: 0.22f),
        };
        Place(layers, BlockArt.Number(3), new Vector2(-Spread, Spread));
        Place(layers, BlockArt.Plus(), new Vector2(Spread, Spread));
        Place(layers, BlockArt.Minus(), new Vector2(-Spread, -Spread));
        Place(layers, BlockArt.Number(5), new Vector2(Spread, -Spread));
        return new Sprite("AppIcon", layers.ToArray());
    }

    /// <summary>Adds a block's layers, shrunk to one cell of the icon and moved to <paramref name="at"/>.</summary>
    private static void Place(List<SpriteLayer> layers, Sprite block, Vector2 at)
    {
        var scale = Cell / BlockArt.BlockSize;
        foreach (var layer in block.Layers)
            layers.Add(layer with { Offset = at + layer.Offset * scale, Size = layer.Size * scale });
    }
}
