using Quarrant.Engine.UI;

namespace Quarrant.Engine;

/// <summary>A world shown beneath another (<see cref="World.ShownBeneath"/>), fitted into an area of the other's screen.</summary>
public sealed record BeneathView(World World, ScreenRect Area)
{
    /// <summary>
    /// Objects of <see cref="World"/> whose screen controls (theirs and everything under them) the host leaves
    /// out of the picture, and out of the focus ring. Only the picture changes: they go on taking touches and
    /// keys as before, so the world plays exactly as it would with them shown.
    /// </summary>
    public IReadOnlySet<GameObject> Unseen { get; init; } = NoneUnseen;

    private static readonly IReadOnlySet<GameObject> NoneUnseen = new HashSet<GameObject>();

    /// <summary>Whether a control is left out of the picture: it is, or lies under, one of <see cref="Unseen"/>.</summary>
    public bool IsUnseen(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (Unseen.Count == 0) return false;
        for (var t = graphic.Transform; t != null; t = t.Parent)
            if (Unseen.Contains(t.GameObject)) return true;
        return false;
    }

    /// <summary>Where the world's screen is drawn: as large as fits in the area, its shape kept, in the area's middle.</summary>
    public ScreenRect Fitted => Fit(World.ScreenSize, Area);

    /// <summary>The largest rectangle of <paramref name="size"/>'s shape that fits in <paramref name="area"/>, centred in it.</summary>
    public static ScreenRect Fit(System.Numerics.Vector2 size, ScreenRect area)
    {
        if (!(size.X > 0 && size.Y > 0) || !(area.Width > 0 && area.Height > 0)) return new ScreenRect(area.Center.X, area.Center.Y, 0, 0);
        var scale = MathF.Min(area.Width / size.X, area.Height / size.Y);
        var w = size.X * scale;
        var h = size.Y * scale;
        return new ScreenRect(area.X + (area.Width - w) / 2f, area.Y + (area.Height - h) / 2f, w, h);
    }
}
