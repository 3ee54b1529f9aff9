using System.Numerics;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Ads;

/// <summary>Where a screen shows the ad manager's toast: an anchor on the screen, an offset from it, the toast's size and its type size.</summary>
public readonly record struct ToastSpot(Vector2 Anchor, Vector2 Offset, Vector2 Size, float FontSize = Theme.TitleSize)
{
    /// <summary>Near the top of the screen, for screens with nothing there.</summary>
    public static ToastSpot NearTop { get; } = new(Ui.Top, new Vector2(0, -160), new Vector2(420, 90));
}
