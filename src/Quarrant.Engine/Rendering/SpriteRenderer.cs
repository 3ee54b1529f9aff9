namespace Quarrant.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted by its material colour.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private Material _material = new("Default");

    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>The renderer's own material; assigning takes a copy so renderers never share a tint.</summary>
    public Material material
    {
        get => _material;
        set => _material = (value ?? new Material("Default")).Copy();
    }

    public int sortingOrder { get => SortingOrder; set => SortingOrder = value; }

    protected override void OnCloned(Component original) => _material = _material.Copy();
}
