namespace Quarrant.Engine.Rendering;

/// <summary>How a renderer is tinted. Each renderer owns its material; swapping assigns a copy.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        this.color = color;
    }

    public Material(string name) : this(name, Color.white) { }

    public string Name { get; set; }
    public Color color { get; set; }

    public Material Copy() => new(Name, color);
}
