using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>The game's colours and type sizes.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromHex(0x17202B);
    public static readonly Color Panel = Color.FromHex(0x243447);
    public static readonly Color PanelDark = Color.FromHex(0x111821, 0.92f);
    /// <summary>Opaque cards over the board (the professor's question, dialogs): nothing of the board shows through.</summary>
    public static readonly Color Card = Color.FromHex(0x1B2633);
    /// <summary>The opaque cover over the board while the level is paused.</summary>
    public static readonly Color Cover = Color.FromHex(0x111821);
    /// <summary>The dark edge round floating texts, so they read over any block.</summary>
    public static readonly Color TextEdge = Color.FromHex(0x0B1016);
    /// <summary>The plate under the messages over the board: nearly opaque, so no block shows through the letters.</summary>
    public static readonly Color TextPlate = Color.FromHex(0x0B1016, 0.94f);
    public static readonly Color Button = Color.FromHex(0x2E86AB);
    public static readonly Color ButtonAlt = Color.FromHex(0x3C4F65);
    public static readonly Color Accent = Color.FromHex(0xF6AE2D);
    public static readonly Color Good = Color.FromHex(0x4CB944);
    public static readonly Color Bad = Color.FromHex(0xD7263D);
    public static readonly Color Text = Color.FromHex(0xF4F4F4);
    public static readonly Color TextDim = Color.FromHex(0xA9B4C2);

    public const float TitleSize = 64f;
    public const float HeadingSize = 40f;
    public const float BodySize = 28f;
    public const float SmallSize = 22f;
}
