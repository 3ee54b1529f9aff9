/*
 * Composes sprites from layers that are painted in list order, so a later layer covers an earlier
 * one and reordering them changes the picture. Offsets run from the centre of the image with y
 * upwards: the bars of the statistics icon all end at -0.40, and the line under them lies at
 * -0.43. TitleTile keeps each sprite it builds in a shared dictionary and hands the same one out
 * again, while the icons whose layers are written out here are built anew on each call. The
 * operators and the sound icons are passed on from BlockArt and HudArt.
 */
using System.Numerics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The drawings of the main menu: the title's letter blocks and the small icons of its buttons, all in
/// fractions of the image they are drawn in.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// TitleTile takes both its valid range and its letters from this string. The text of its
    /// exception states the count of eight separately, so a title of another length needs that
    /// changed too.
    /// </summary>
    public const string TitleLetters = "QUARRANT";

    public static readonly Color PlayColor = Color.FromHex(0x2E9A48);
    /// <summary>
    /// Read from the theme once, when this class is initialised, so it follows the theme's button
    /// colour without repeating its value here.
    /// </summary>
    public static readonly Color EndlessColor = Theme.Button;
    public static readonly Color TutorialColor = Color.FromHex(0x6C57B8);
    public static readonly Color DailyColor = Color.FromHex(0xE07A2E);
    public static readonly Color Gold = Color.FromHex(0xF6C342);
    public static readonly Color GoldDark = Color.FromHex(0x9C7410);
    private static readonly Color Ink = Theme.Text;

    /// <summary>
    /// Finished title tiles, keyed by position and not by letter: the R at 3 and the R at 4 take
    /// different palette entries, so one sprite per letter would lose a colour. Read and write it
    /// only while holding the lock on it.
    /// </summary>
    private static readonly Dictionary<int, Sprite> Tiles = new();

    /// <summary>
    /// One letter of the title on a block of the board's colours (the nine number colours in turn), so the
    /// name reads as a row of the game's own blocks.
    /// </summary>
    public static Sprite TitleTile(int index)
    {
        // Rejecting a bad index before the lock keeps the dictionary to keys 0 to 7 and gives the
        // caller a clear error instead of a failed string lookup.
        if (index < 0 || index >= TitleLetters.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "The title has eight letters.");
        // The lock spans lookup, building and storing, so two threads asking for the same letter
        // get one shared sprite and cannot change the dictionary at the same time.
        lock (Tiles)
        {
            if (Tiles.TryGetValue(index, out var sprite)) return sprite;
            // The remainder keeps the lookup in range should the palette hold fewer colours than
            // the title has letters; with nine colours, indices 0 to 7 map straight to the first
            // eight.
            var c = BlockArt.Palette.Numbers[index % BlockArt.Palette.Numbers.Count];
            var block = new Vector2(0.92f, 0.92f);
            var layers = new List<SpriteLayer>
            {
                BlockArt.DropShadow(Shape.RoundedRectangle, block, 0.3f),
                new(Shape.RoundedRectangle, block, c, Roundness: 0.3f),
                new(Shape.RoundedRectangle, new Vector2(0.74f, 0.1f), BlockArt.Lighten(c, 0.25f), new Vector2(0, 0.35f), Roundness: 1f),
                new(Shape.RoundedRectangle, new Vector2(0.7f, 0.7f), BlockArt.Darken(c, 0.78f), new Vector2(0, -0.01f), Roundness: 0.3f),
            };
            // Appends the letter to the list after the block's layers, which puts it on top of
            // them; calling this earlier would bury it under the darker inner face.
            BlockArt.AddBoldText(layers, TitleLetters[index].ToString(), BlockArt.Palette.Digit, BlockArt.Palette.Ink, 0.62f);
            // The index in the name keeps repeated letters apart: the two Rs become TitleR3 and
            // TitleR4.
            Tiles[index] = sprite = new Sprite("Title" + TitleLetters[index] + index, layers.ToArray());
            return sprite;
        }
    }

    /// <summary>The little operator blocks that sit between the title and the subtitle: + and −.</summary>
    public static Sprite Operator(bool plus) => plus ? BlockArt.Plus() : BlockArt.Minus();

    /// <summary>
    /// The ring is the bag's handle and must come first: it reaches from -0.03 to 0.43, and the
    /// bag, whose top edge is at 0.16, hides its lower part so that only an arch shows.
    /// </summary>
    public static Sprite Shop() => new("ShopIcon",
        new SpriteLayer(Shape.Ring, new Vector2(0.4f, 0.46f), Ink, new Vector2(0, 0.2f), Thickness: 0.16f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.72f, 0.56f), Gold, new Vector2(0, -0.12f), Roundness: 0.25f),
        new SpriteLayer(Shape.Circle, new Vector2(0.1f, 0.1f), GoldDark, new Vector2(-0.16f, 0.04f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.1f, 0.1f), GoldDark, new Vector2(0.16f, 0.04f)));

    /// <summary>
    /// The lid reaches down to 0.07 and the body up to 0.11, so they overlap and leave no gap. The
    /// dark seam at 0.06 covers that joint, and the gold latch comes last because it crosses the
    /// seam.
    /// </summary>
    public static Sprite Inventory() => new("InventoryIcon",
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.8f, 0.5f), Color.FromHex(0xA86B3C), new Vector2(0, -0.14f), Roundness: 0.15f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.86f, 0.26f), Color.FromHex(0x7A4A26), new Vector2(0, 0.2f), Roundness: 0.3f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.8f, 0.05f), Color.FromHex(0x5A3519), new Vector2(0, 0.06f)),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.14f, 0.2f), Gold, new Vector2(0, 0.03f), Roundness: 0.3f));

    /// <summary>
    /// The second layer has no shape and is there to carry the question mark, which lies over the
    /// disc because it follows it.
    /// </summary>
    public static Sprite Help() => new("HelpIcon",
        new SpriteLayer(Shape.Circle, new Vector2(0.82f, 0.82f), Ink),
        new SpriteLayer(Shape.None, new Vector2(0.82f, 0.82f), Ink, Text: "?", TextColor: Theme.ButtonAlt, TextScale: 0.8f));

    /// <summary>
    /// Each coin is a dark disc of 0.62 under a gold one of 0.56 on the same centre, which leaves a
    /// rim of 0.03. Both discs of the rear coin come before those of the front coin, so the front
    /// one overlaps it whole; the star shares the front coin's centre.
    /// </summary>
    public static Sprite Coins() => new("CoinsIcon",
        new SpriteLayer(Shape.Circle, new Vector2(0.62f, 0.62f), GoldDark, new Vector2(0.14f, -0.12f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.56f, 0.56f), Gold, new Vector2(0.14f, -0.12f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.62f, 0.62f), GoldDark, new Vector2(-0.1f, 0.1f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.56f, 0.56f), Gold, new Vector2(-0.1f, 0.1f)),
        new SpriteLayer(Shape.Star, new Vector2(0.3f, 0.3f), Color.FromHex(0xFFF1B8), new Vector2(-0.1f, 0.1f)));

    /// <summary>The power sign of the quit button; the gap in its ring is painted in the button's colour.</summary>
    public static Sprite Quit(Color buttonColor) => new("QuitIcon",
        new SpriteLayer(Shape.Ring, new Vector2(0.72f, 0.72f), Ink, new Vector2(0, -0.04f), Thickness: 0.15f),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.26f, 0.4f), buttonColor, new Vector2(0, 0.22f)),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.12f, 0.46f), Ink, new Vector2(0, 0.16f), Roundness: 1f));

    /// <summary>The bonus games: a little ball machine with its balls behind the glass.</summary>
    public static Sprite Bonus() => new("BonusIcon",
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.4f, 0.24f), Color.FromHex(0xC0392B), new Vector2(0, -0.36f), Roundness: 0.3f),
        new SpriteLayer(Shape.Circle, new Vector2(0.8f, 0.8f), Color.FromHex(0xC0392B), new Vector2(0, 0.06f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.64f, 0.64f), Color.FromHex(0x16222F), new Vector2(0, 0.06f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.2f, 0.2f), Color.FromHex(0xF6C744), new Vector2(-0.13f, -0.07f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.2f, 0.2f), Color.FromHex(0x3384D6), new Vector2(0.12f, -0.08f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.2f, 0.2f), Color.FromHex(0x3E9E4A), new Vector2(0, 0.1f)));

    /// <summary>Three bars rising to the right, with a line under them.</summary>
    public static Sprite Statistics() => new("StatisticsIcon",
        new SpriteLayer(Shape.Rectangle, new Vector2(0.2f, 0.3f), Ink, new Vector2(-0.28f, -0.25f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.2f, 0.5f), Ink, new Vector2(0f, -0.15f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.2f, 0.76f), Gold, new Vector2(0.28f, -0.02f)),
        new SpriteLayer(Shape.Rectangle, new Vector2(0.92f, 0.07f), Ink, new Vector2(0f, -0.43f)));

    /// <summary>The options: three sliders, each knob at its own place.</summary>
    public static Sprite Options() => new("OptionsIcon",
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.84f, 0.09f), Ink, new Vector2(0, 0.27f), Roundness: 1f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.84f, 0.09f), Ink, new Vector2(0, 0f), Roundness: 1f),
        new SpriteLayer(Shape.RoundedRectangle, new Vector2(0.84f, 0.09f), Ink, new Vector2(0, -0.27f), Roundness: 1f),
        new SpriteLayer(Shape.Circle, new Vector2(0.24f, 0.24f), Gold, new Vector2(-0.2f, 0.27f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.24f, 0.24f), Gold, new Vector2(0.18f, 0f)),
        new SpriteLayer(Shape.Circle, new Vector2(0.24f, 0.24f), Gold, new Vector2(-0.06f, -0.27f)));

    public static Sprite SoundOn() => HudArt.SoundOn();
    public static Sprite SoundOff() => HudArt.SoundOff();
}
