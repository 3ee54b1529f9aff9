namespace Quarrant.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted by its material colour.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private Material _material = new("Default");

    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>
    /// Part of the standing land of a scene (ground, water, trees): it stays where it is, at its size and
    /// colour, while the camera moves over it. A window may draw such sprites from pictures of the land it
    /// makes once, so many overlapping sprites cost one layer of pixels; it notices when one is moved,
    /// changed or switched off all the same, only at the cost of drawing its part of the land again.
    /// </summary>
    public bool Scenery { get; set; }

    /// <summary>The renderer's own material; assigning takes a copy so renderers never share a tint.</summary>
    public Material material
    {
        get => _material;
        set => _material = (value ?? new Material("Default")).Copy();
    }

    public int sortingOrder { get => SortingOrder; set => SortingOrder = value; }

    protected override void OnCloned(Component original) => _material = _material.Copy();
}
