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

    /// <summary>
    /// A plate drawn under the text, fitted to the lines as they are laid out (not to the rectangle), so
    /// the text reads over anything behind it. Clear (the default) draws none. Its opacity is its own,
    /// times that of the canvas groups above; the text's colour does not fade it.
    /// </summary>
    public Color PlateColor { get; set; } = Color.clear;
    /// <summary>Room between the text and the plate's edge, in logical pixels.</summary>
    public float PlatePadding { get; set; } = 10f;
    /// <summary>How round the plate's corners are (0 square, 1 fully round ends).</summary>
    public float PlateRoundness { get; set; } = 0.35f;
}
