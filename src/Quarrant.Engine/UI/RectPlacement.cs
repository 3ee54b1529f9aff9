using System.Numerics;

namespace Quarrant.Engine.UI;

/// <summary>How a control is placed, as a value: kept to put a control back where it was, or set in one go.</summary>
public readonly record struct RectPlacement(Vector2 Anchor, Vector2 Offset, Vector2 Size, Vector2 Pivot, bool Stretch = false, bool StretchWidth = false, float StretchInset = 0f)
{
    public static RectPlacement Of(RectTransform rt) =>
        new(rt.Anchor, rt.AnchoredPosition, rt.Size, rt.Pivot, rt.Stretch, rt.StretchWidth, rt.StretchInset);

    /// <summary>A control centred on a point of its parent's rectangle measured from the parent's bottom-left corner.</summary>
    public static RectPlacement At(Vector2 centreFromBottomLeft, Vector2 size) =>
        new(Vector2.Zero, centreFromBottomLeft, size, new Vector2(0.5f, 0.5f));

    /// <summary>A control covering a rectangle of a parent that covers the whole screen.</summary>
    public static RectPlacement Covering(ScreenRect rect) =>
        At(rect.Center, new Vector2(rect.Width, rect.Height));

    public void ApplyTo(RectTransform rt)
    {
        rt.Anchor = Anchor;
        rt.AnchoredPosition = Offset;
        rt.Size = Size;
        rt.Pivot = Pivot;
        rt.Stretch = Stretch;
        rt.StretchWidth = StretchWidth;
        rt.StretchInset = StretchInset;
    }
}
