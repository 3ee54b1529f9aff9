/*
 * Draws the leaderboard and achievement icons from coloured shapes, with no image files. Each
 * sprite sits in a Lazy, so it is built on the first call of its method and the same instance is
 * returned from then on; a caller that changed it would change it for everyone. Layers are placed
 * from the image's centre with y upwards, and later layers cover earlier ones, so their order
 * matters.
 */
using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>Icons of the game service's buttons and screens, drawn inside their image (units are fractions of the image).</summary>
public static class GameServiceArt
{
    /// <summary>
    /// Gold, Silver and Bronze are also what RankColor returns for ranks 1, 2 and 3, so a change
    /// here recolours both icons and ranks. Any other rank, 0 included, gives null.
    /// </summary>
    public static readonly Color Gold = Color.FromHex(0xF5C542);
    public static readonly Color GoldDark = Color.FromHex(0xB8860B);
    public static readonly Color Silver = Color.FromHex(0xC7CED6);
    public static readonly Color Bronze = Color.FromHex(0xCD7F45);
    public static readonly Color Locked = Color.FromHex(0x55647A);
    public static readonly Color LockedDark = Color.FromHex(0x2C3746);

    /// <summary>
    /// The handles come first so that the cup hides their inner parts: the right ring spans x 0.11
    /// to 0.41 and the cup reaches 0.25, leaving the outer 0.16 in view.
    /// </summary>
    private static readonly Lazy<Sprite> TrophySprite = new(() => new Sprite("Trophy",
        new SpriteLayer(Shape.Ring, new Vector2(0.3f, 0.3f), GoldDark, new Vector2(-0.26f, 0.16f), Thickness: 0.22f),
        new SpriteLayer(Shape.Ring, new Vector2(0.3f, 0.3f), GoldDark, new Vector2(0.26f, 0.16f), Thickness: 0.22f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.5f, 0.44f), Gold, new Vector2(0, 0.14f), Roundness: 0.6f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.1f, 0.2f), GoldDark, new Vector2(0, -0.16f)),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.44f, 0.12f), Gold, new Vector2(0, -0.3f), Roundness: 0.4f)));

    /// <summary>
    /// The ribbon ends lie under the disc, which reaches down to 0.1 - 0.31 = -0.21, while they run
    /// on to -0.44. The smaller gold disc leaves a dark rim of 0.06.
    /// </summary>
    private static readonly Lazy<Sprite> MedalSprite = new(() => new Sprite("Medal",
        new SpriteLayer(Shape.Triangle, new Vector2(0.26f, 0.36f), Color.FromHex(0x2E86AB), new Vector2(-0.12f, -0.26f), Rotation: 180f),
        new SpriteLayer(Shape.Triangle, new Vector2(0.26f, 0.36f), Color.FromHex(0xD7263D), new Vector2(0.12f, -0.26f), Rotation: 180f),
        new SpriteLayer(Shape.Circle, new Vector2(0.62f, 0.62f), GoldDark, new Vector2(0, 0.1f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.5f, 0.5f), Gold, new Vector2(0, 0.1f)),
        new SpriteLayer(Shape.Star, new Vector2(0.32f, 0.32f), Color.FromHex(0xFFF4C2), new Vector2(0, 0.1f))));

    /// <summary>
    /// The locked and hidden icons use the same 0.96 disc, so swapping one for another does not
    /// change the icon's size.
    /// </summary>
    private static readonly Lazy<Sprite> UnlockedSprite = new(() => new Sprite("AchievementUnlocked",
        new SpriteLayer(Shape.Circle, new Vector2(0.96f, 0.96f), GoldDark),
        new SpriteLayer(Shape.Circle, new Vector2(0.82f, 0.82f), Gold),
        new SpriteLayer(Shape.Star, new Vector2(0.56f, 0.56f), Color.FromHex(0xFFF4C2))));

    /// <summary>
    /// The lock's body is drawn over the ring's lower half, so only the upper arch remains. The
    /// keyhole has the disc's colour and so looks cut through.
    /// </summary>
    private static readonly Lazy<Sprite> LockedSprite = new(() => new Sprite("AchievementLocked",
        new SpriteLayer(Shape.Circle, new Vector2(0.96f, 0.96f), LockedDark),
        new SpriteLayer(Shape.Ring, new Vector2(0.34f, 0.4f), Silver, new Vector2(0, 0.1f), Thickness: 0.22f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.46f, 0.34f), Silver, new Vector2(0, -0.1f), Roundness: 0.3f),
        new SpriteLayer(Shape.Circle, new Vector2(0.08f, 0.08f), LockedDark, new Vector2(0, -0.08f))));

    /// <summary>
    /// Shape.None draws no figure of its own, so the question mark alone stands on the disc.
    /// </summary>
    private static readonly Lazy<Sprite> HiddenSprite = new(() => new Sprite("AchievementHidden",
        new SpriteLayer(Shape.Circle, new Vector2(0.96f, 0.96f), LockedDark),
        new SpriteLayer(Shape.None, new Vector2(0.8f, 0.8f), Silver, Text: "?", TextColor: Silver, TextScale: 0.8f)));

    /// <summary>The leaderboard: a golden cup.</summary>
    public static Sprite Trophy() => TrophySprite.Value;
    /// <summary>The achievements: a medal on a ribbon.</summary>
    public static Sprite Medal() => MedalSprite.Value;
    /// <summary>An achievement won: a star on a gold coin.</summary>
    public static Sprite Unlocked() => UnlockedSprite.Value;
    /// <summary>An achievement still to win: a padlock.</summary>
    public static Sprite LockedIcon() => LockedSprite.Value;
    /// <summary>A hidden achievement: a question mark.</summary>
    public static Sprite Hidden() => HiddenSprite.Value;

    /// <summary>The medal colour of a top rank, or null below rank 3.</summary>
    public static Color? RankColor(int rank) => rank switch { 1 => Gold, 2 => Silver, 3 => Bronze, _ => null };
}
