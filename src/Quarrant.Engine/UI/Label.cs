using Quarrant.Engine.Rendering;

namespace Quarrant.Engine.UI;

/// <summary>A text label. Line breaks are "\n"; long lines wrap inside the rectangle.</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string text { get; set; } = "";
    /// <summary>Height of a line in logical pixels.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Shrinks the text to fit its rectangle rather than overflowing.</summary>
    public bool BestFit { get; set; } = true;
}
