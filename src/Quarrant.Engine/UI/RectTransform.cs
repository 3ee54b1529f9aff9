using System.Numerics;

namespace Quarrant.Engine.UI;

/// <summary>A rectangle on the screen in logical pixels (origin bottom-left, y up).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places a screen control: an anchor point in the parent's rectangle (0..1 on each axis; the whole
/// screen for a control without a placed parent), an offset in pixels from that point, a size and a
/// pivot (which point of the control sits at the anchor).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>When set, the control takes its parent's whole rectangle, less this inset on each side.</summary>
    public bool Stretch { get; set; }
    /// <summary>When set, the control spans its parent's width, less <see cref="StretchInset"/> on each side; its height and place up and down are its own.</summary>
    public bool StretchWidth { get; set; }
    public float StretchInset { get; set; }

    public ScreenRect ScreenRect
    {
        get
        {
            var parentRect = ParentRect();
            if (Stretch)
                return new ScreenRect(parentRect.X + StretchInset, parentRect.Y + StretchInset,
                    MathF.Max(0, parentRect.Width - 2 * StretchInset), MathF.Max(0, parentRect.Height - 2 * StretchInset));
            var scale = Transform.LocalScale;
            var h = Size.Y * scale.Y;
            var ay = parentRect.Y + parentRect.Height * Anchor.Y + AnchoredPosition.Y;
            if (StretchWidth)
                return new ScreenRect(parentRect.X + StretchInset, ay - h * Pivot.Y, MathF.Max(0, parentRect.Width - 2 * StretchInset), h);
            var w = Size.X * scale.X;
            var ax = parentRect.X + parentRect.Width * Anchor.X + AnchoredPosition.X;
            return new ScreenRect(ax - w * Pivot.X, ay - h * Pivot.Y, w, h);
        }
    }

    private ScreenRect ParentRect()
    {
        var p = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (p != null) return p.ScreenRect;
        var s = World.ScreenSize;
        return new ScreenRect(0, 0, s.X, s.Y);
    }
}
