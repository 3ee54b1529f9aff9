/*
 * Composes small pictures from stacked shape layers and hands them out through static methods.
 * Each picture is built on first request and then shared by its callers, so a returned sprite
 * should be treated as read-only. Layers are listed from back to front, and a change of order can
 * hide a detail behind a disc. Placed serves world sprites: it yields moved copies of a picture's
 * layers and leaves the shared picture as it was.
 */
using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>
/// Pictures of the things the player can own and win, drawn inside an image (units are fractions of the
/// image) or, scaled, on a world sprite.
/// </summary>
public static class RewardArt
{
    public static readonly Color Gold = Color.FromHex(0xF6C744);
    public static readonly Color GoldDark = Color.FromHex(0xB8862B);
    /// <summary>
    /// Used outside these pictures too: the reward window tints its rays and flares with it, so a
    /// change here shows there as well.
    /// </summary>
    public static readonly Color GoldLight = Color.FromHex(0xFFE08A);
    public static readonly Color ClockFace = Color.FromHex(0xEDE4CF);
    public static readonly Color Clock15Rim = Color.FromHex(0x2F6F9F);
    public static readonly Color Clock30Rim = Color.FromHex(0x7A3E9D);
    public static readonly Color Ink = Color.FromHex(0x1C2430);

    /// <summary>
    /// The dark disc is slightly larger than the gold one and shifted right and down, so it shows
    /// as a shaded edge at the lower right. The ring and star must follow the gold disc, or it
    /// would cover them.
    /// </summary>
    private static readonly Lazy<Sprite> CoinSprite = new(() => new Sprite("Coin",
        new SpriteLayer(Shape.Circle, new Vector2(0.86f, 0.86f), GoldDark, new Vector2(0.02f, -0.03f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.84f, 0.84f), Gold),
        new SpriteLayer(Shape.Ring, new Vector2(0.66f, 0.66f), GoldDark, Thickness: 0.06f),
        new SpriteLayer(Shape.Star, new Vector2(0.42f, 0.42f), GoldLight)));

    /// <summary>
    /// The right-hand coin is listed first so that the larger left-hand one overlaps it. Every
    /// layer of a coin carries that coin's offset, so moving a coin means changing all of its
    /// layers together.
    /// </summary>
    private static readonly Lazy<Sprite> CoinsSprite = new(() => new Sprite("Coins",
        new SpriteLayer(Shape.Circle, new Vector2(0.6f, 0.6f), GoldDark, new Vector2(0.2f, -0.12f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.58f, 0.58f), Gold, new Vector2(0.18f, -0.1f)),
        new SpriteLayer(Shape.Star, new Vector2(0.28f, 0.28f), GoldLight, new Vector2(0.18f, -0.1f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.66f, 0.66f), GoldDark, new Vector2(-0.12f, 0.1f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.64f, 0.64f), Gold, new Vector2(-0.14f, 0.12f)),
        new SpriteLayer(Shape.Ring, new Vector2(0.48f, 0.48f), GoldDark, new Vector2(-0.14f, 0.12f), Thickness: 0.07f),
        new SpriteLayer(Shape.Star, new Vector2(0.3f, 0.3f), GoldLight, new Vector2(-0.14f, 0.12f))));

    /// <summary>
    /// Neck and fuse share the same -40 degree turn so that they line up, and the spark is a small
    /// yellow star over a larger orange one at the same point. The larger star's box reaches 0.46 +
    /// 0.15 = 0.61, past the image's edge at 0.5.
    /// </summary>
    private static readonly Lazy<Sprite> BombSprite = new(() => new Sprite("Bomb",
        new SpriteLayer(Shape.Circle, new Vector2(0.78f, 0.78f), Color.FromHex(0x2B2B2B), new Vector2(-0.04f, -0.08f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.2f, 0.2f), Color.FromHex(0x5A5A5A), new Vector2(-0.18f, 0.08f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.12f, 0.22f), Color.FromHex(0x5A5A5A), new Vector2(0.18f, 0.3f), Rotation: -40f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.05f, 0.16f), Color.FromHex(0xC9A21A), new Vector2(0.27f, 0.4f), Rotation: -40f),
        new SpriteLayer(Shape.Star, new Vector2(0.3f, 0.3f), Color.FromHex(0xFF8C1A), new Vector2(0.33f, 0.46f)),
        new SpriteLayer(Shape.Star, new Vector2(0.16f, 0.16f), Color.FromHex(0xFFE14D), new Vector2(0.33f, 0.46f))));

    private static readonly Lazy<Sprite> Clock15Sprite = new(() => Clock("ExtraTime15", "15", Clock15Rim));
    private static readonly Lazy<Sprite> Clock30Sprite = new(() => Clock("ExtraTime30", "30", Clock30Rim));

    /// <summary>
    /// The lettering is a layer with no shape and a clear colour, so only its text shows. The red
    /// ring and the bar come after it to strike it through.
    /// </summary>
    private static readonly Lazy<Sprite> NoAdsSprite = new(() => new Sprite("RemoveAds",
        new SpriteLayer(Shape.Circle, new Vector2(0.84f, 0.84f), Color.FromHex(0xF4F4F4)),
        new SpriteLayer(Shape.None, new Vector2(0.6f, 0.5f), Color.clear, Text: "AD", TextColor: Ink, TextScale: 0.8f),
        new SpriteLayer(Shape.Ring, new Vector2(0.86f, 0.86f), Color.FromHex(0xD7263D), Thickness: 0.12f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.1f, 0.78f), Color.FromHex(0xD7263D), Rotation: 45f)));

    /// <summary>
    /// The blue square is painted over the ring's upper right to open a gap, and the triangle,
    /// turned to point down, makes the arrow head there. The gap is paint and not a hole, so it
    /// keeps its blue on any background.
    /// </summary>
    private static readonly Lazy<Sprite> RestoreSprite = new(() => new Sprite("Restore",
        new SpriteLayer(Shape.Ring, new Vector2(0.7f, 0.7f), Color.FromHex(0xF4F4F4), Thickness: 0.14f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.3f, 0.3f), Color.FromHex(0x2E86AB), new Vector2(0.22f, 0.22f)),
        new SpriteLayer(Shape.Triangle, new Vector2(0.3f, 0.26f), Color.FromHex(0xF4F4F4), new Vector2(0.3f, 0.08f), Rotation: 180f)));

    /// <summary>
    /// An unturned triangle points up; -90 degrees turns it clockwise to point right, as a play
    /// sign.
    /// </summary>
    private static readonly Lazy<Sprite> VideoSprite = new(() => new Sprite("Video",
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.9f, 0.66f), Color.FromHex(0xF4F4F4), Roundness: 0.3f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.78f, 0.54f), Ink, Roundness: 0.25f),
        new SpriteLayer(Shape.Triangle, new Vector2(0.3f, 0.3f), Gold, new Vector2(0.03f, 0f), Rotation: -90f)));

    /// <summary>A video to watch: a little screen with a play sign.</summary>
    public static Sprite Video() => VideoSprite.Value;

    /// <summary>One coin.</summary>
    public static Sprite Coin() => CoinSprite.Value;
    /// <summary>A small pile of coins.</summary>
    public static Sprite Coins() => CoinsSprite.Value;
    public static Sprite Bomb() => BombSprite.Value;
    /// <summary>The 15-second extra time: a clock face marked 15.</summary>
    public static Sprite Clock15() => Clock15Sprite.Value;
    /// <summary>The 30-second extra time: a clock face marked 30.</summary>
    public static Sprite Clock30() => Clock30Sprite.Value;
    /// <summary>
    /// Also the fallback of ForEntry: an entry without a case of its own gets this picture and
    /// raises no error.
    /// </summary>
    public static Sprite RemoveAds() => NoAdsSprite.Value;
    public static Sprite Restore() => RestoreSprite.Value;

    /// <summary>The picture of an item store entry: coins, bombs, either extra time, or the ad removal.</summary>
    public static Sprite ForEntry(string entry) => entry switch
    {
        Rewards.ItemEntries.Coins => Coins(),
        Rewards.ItemEntries.Bombs => Bomb(),
        Rewards.ItemEntries.ExtraTime15 => Clock15(),
        Rewards.ItemEntries.ExtraTime30 => Clock30(),
        _ => RemoveAds(),
    };

    /// <summary>
    /// One drawing for both clocks, with the rim colour shared by ring, top knob and digits. The
    /// knob is centred at 0.47 and 0.1 high, so it starts at 0.42, just where the face of radius
    /// 0.42 ends.
    /// </summary>
    private static Sprite Clock(string name, string seconds, Color rim) => new(name,
        new SpriteLayer(Shape.Circle, new Vector2(0.86f, 0.86f), Color.FromHex(0x0B1016, 0.35f), new Vector2(0.02f, -0.03f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.84f, 0.84f), ClockFace),
        new SpriteLayer(Shape.Ring, new Vector2(0.84f, 0.84f), rim, Thickness: 0.11f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.16f, 0.1f), rim, new Vector2(0, 0.47f)),
        new SpriteLayer(Shape.None, new Vector2(0.6f, 0.42f), Color.clear, new Vector2(0, -0.02f), Text: seconds, TextColor: rim, TextScale: 0.9f));

    /// <summary>
    /// The layers of an image picture (units of its image) moved onto a world sprite: scaled by
    /// <paramref name="size"/>, turned by <paramref name="rotation"/> degrees and placed at <paramref name="at"/>.
    /// </summary>
    public static IEnumerable<SpriteLayer> Placed(Sprite picture, Vector2 at, float size, float rotation)
    {
        // As an iterator, this runs only when the result is enumerated, and again on each new
        // enumeration. Positive angles turn counter-clockwise.
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        foreach (var l in picture.Layers)
        {
            var o = l.Offset * size;
            // The offset has to turn with the picture, or each layer would spin in its own place.
            // With size 2 and rotation 90, an offset of (0.3, 0) becomes (0.6, 0) and then (0,
            // 0.6); placed at (1, 1) it lands on (1, 1.6).
            var turned = new Vector2(o.X * cos - o.Y * sin, o.X * sin + o.Y * cos);
            // The with expression makes a copy, so the shared sprite keeps its own layers;
            // thickness, roundness and text settings pass through unscaled.
            yield return l with { Size = l.Size * size, Offset = at + turned, Rotation = l.Rotation + rotation };
        }
    }
}
