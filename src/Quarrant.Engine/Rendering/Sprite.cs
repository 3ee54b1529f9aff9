namespace Quarrant.Engine.Rendering;

/// <summary>A drawing made of layers, drawn bottom to top.</summary>
public sealed class Sprite
{
    public Sprite(string name, params SpriteLayer[] layers)
    {
        Name = name;
        Layers = layers;
    }

    public string Name { get; }
    public IReadOnlyList<SpriteLayer> Layers { get; }
}
