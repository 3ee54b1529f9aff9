namespace Quarrant.Engine.UI;

/// <summary>The root of a group of screen controls; canvases draw over the world in sorting order.</summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }
}
