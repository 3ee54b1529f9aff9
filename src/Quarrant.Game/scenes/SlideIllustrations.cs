/*
 * Each method draws one tutorial slide by adding child objects to the parent it is given, at
 * offsets in pixels from that parent's centre, with y growing upward. All lists the slide methods
 * in order, so a caller picks one by index and invokes it with the world and the parent. The slide
 * methods share the helpers further down: Board splits rows into tokens, Block turns a token into
 * a sprite, and Picture, Dot and Caption place the rest. No state is kept between calls; apart
 * from constants, a slide depends only on its arguments and the art classes.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The pictures of the tutorial slides, drawn from the board's own art inside screen images: each fills a
/// box of <see cref="Width"/> by <see cref="Height"/> pixels centred on its parent.
/// </summary>
public static class SlideIllustrations
{
    /// <summary>
    /// The pieces are placed by literal offsets, so they do not follow a change of these two
    /// numbers; only the width of the caption boxes is derived from Width.
    /// </summary>
    public const float Width = 460, Height = 320;
    private const float CellSize = 88;

    /// <summary>The picture of each slide, in the slides' order.</summary>
    public static readonly IReadOnlyList<Action<World, GameObject>> All = new Action<World, GameObject>[]
    {
        Swipe, Sum, Subtraction, Clone, Triples, Stars, Clocks, Mystery, Professor, Items, MapAndStars,
    };

    // ---- the slides ----

    private static void Swipe(World w, GameObject p)
    {
        // Before: the finger flicks the 7 toward the 4. After: they have changed places.
        Block(w, p, "7", new Vector2(-176, 10));
        // Neighbours sit 92 apart and a block is 88 wide, which leaves a gap of 4 between the
        // pair; the pair after the swap uses the same spacing, mirrored about the centre.
        Block(w, p, "4", new Vector2(-84, 10));
        // HintArrow counts degrees counter-clockwise from up, so 270 points right, from the 7
        // toward the 4.
        Picture(w, p, "Flick", TutorialArt.HintArrow(270), new Vector2(-150, 92), new Vector2(80, 80));
        Caption(w, p, "then", new Vector2(0, 10), Theme.SmallSize, Theme.TextDim);
        Block(w, p, "4", new Vector2(84, 10));
        Block(w, p, "7", new Vector2(176, 10));
        Caption(w, p, "swap: -20 score", new Vector2(0, -95), 26f, Theme.Bad);
    }

    private static void Sum(World w, GameObject p) => SymbolBoard(w, p, "+", "7 + 2 = 9", "8 + 5 = 13");

    private static void Subtraction(World w, GameObject p) => SymbolBoard(w, p, "-", "7 - 2 = 5", "8 - 5 = 3");

    /// <summary>A small board round a symbol with the markers of a choice, and the two sums it offers.</summary>
    private static void SymbolBoard(World w, GameObject p, string symbol, string column, string row)
    {
        // The sums in Sum and Subtraction are written by hand to match this board: the column
        // through the symbol reads 7 and 2 from the top, the row reads 8 and 5 from the left.
        // Change a digit here and the captions must change with it.
        var board = new[] { "3 7 1", "8 " + symbol + " 5", "6 2 4" };
        Board(w, p, board, new Vector2(-100, 0));
        // One cell above the board's centre is the 7 and one cell to its left is the 8, so each
        // marker lies on the first number of the sum it offers.
        Marker(w, p, BlockArt.ArrowUp(false), new Vector2(-100, CellSize));
        Marker(w, p, BlockArt.ArrowLeft(false), new Vector2(-100 - CellSize, 0));
        Caption(w, p, "column", new Vector2(135, 92), Theme.SmallSize, Theme.TextDim);
        Caption(w, p, column, new Vector2(135, 56), Theme.BodySize + 4, Theme.Accent, bold: true);
        Caption(w, p, "row", new Vector2(135, -28), Theme.SmallSize, Theme.TextDim);
        Caption(w, p, row, new Vector2(135, -64), Theme.BodySize + 4, Theme.Accent, bold: true);
    }

    private static void Clone(World w, GameObject p)
    {
        Block(w, p, "8", new Vector2(-92, 50));
        Block(w, p, "+", new Vector2(0, 50));
        Block(w, p, "=", new Vector2(92, 50));
        Caption(w, p, "the clone copies the 8", new Vector2(0, -40), Theme.SmallSize, Theme.TextDim);
        Caption(w, p, "8 + 8 = 16", new Vector2(0, -90), Theme.BodySize + 6, Theme.Accent, bold: true);
    }

    private static void Triples(World w, GameObject p)
    {
        // The triple has to be the middle row, because the bursts below are placed at the board's
        // own centre height; with x from -1 to 1 they land at -148, -60 and 28, right on the three
        // 7s.
        Board(w, p, new[] { "3 1 5", "7 7 7", "6 2 4" }, new Vector2(-60, 0));
        for (var x = -1; x <= 1; x++)
            Picture(w, p, "Burst", BlockArt.MatchEffect(), new Vector2(-60 + x * CellSize, 0), new Vector2(CellSize, CellSize));
        Caption(w, p, "+ score", new Vector2(170, 0), Theme.BodySize, Theme.Accent, bold: true);
    }

    private static void Stars(World w, GameObject p)
    {
        // The star's picture and its caption take the same StarValue, so they stay in step when
        // that constant changes.
        Picture(w, p, "BigStar", BlockArt.Star(LevelSceneBuilder.StarValue), new Vector2(-120, 40), new Vector2(150, 150));
        Caption(w, p, "its value: " + LevelSceneBuilder.StarValue, new Vector2(-120, -70), Theme.SmallSize + 2, Theme.Accent, bold: true);
        // Stars of 64 at a pitch of 66 have their centres at 50, 116 and 182; the caption below is
        // centred on the middle one.
        for (var i = 0; i < 3; i++) Block(w, p, "*", new Vector2(50 + i * 66, 40), 64);
        Caption(w, p, "+250 each", new Vector2(116, -70), Theme.SmallSize + 2, Theme.Accent, bold: true);
    }

    private static void Clocks(World w, GameObject p)
    {
        for (var x = -1; x <= 1; x++) Block(w, p, "c", new Vector2(x * 96, 40), 92);
        Caption(w, p, "+10 to 19 seconds", new Vector2(0, -80), Theme.BodySize, Theme.Accent, bold: true);
    }

    private static void Mystery(World w, GameObject p)
    {
        Block(w, p, "?", new Vector2(-120, 40), 110);
        Picture(w, p, "Becomes", TutorialArt.HintArrow(270), new Vector2(0, 40), new Vector2(80, 80));
        Block(w, p, "6", new Vector2(120, 40), 110);
        Caption(w, p, "a number from 1 to 9", new Vector2(0, -80), Theme.BodySize, Theme.Accent, bold: true);
    }

    private static void Professor(World w, GameObject p)
    {
        Picture(w, p, "Professor", BlockArt.Professor(), new Vector2(-120, 20), new Vector2(140, 140));
        // The two captions are children of the card, so their offsets count from the card's
        // centre: (0, 22) on the card is (100, 42) on the slide.
        var card = Ui.Panel(w, "Question", p, Ui.Center, new Vector2(100, 20), new Vector2(210, 150), Theme.PanelDark);
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        Caption(w, card, "7 x 8 = ?", new Vector2(0, 22), Theme.HeadingSize - 4, Theme.Accent, bold: true);
        Caption(w, card, "5 seconds", new Vector2(0, -38), Theme.SmallSize, Theme.Bad, bold: true);
    }

    private static void Items(World w, GameObject p)
    {
        var items = new (Sprite icon, string caption)[] { (HudArt.Bomb(), "row"), (HudArt.Hammer(), "block"), (HudArt.Clock(), "+15 s"), (HudArt.Clock(), "+30 s") };
        for (var i = 0; i < items.Length; i++)
        {
            // Four tiles at a pitch of 110 give centres -165, -55, 55 and 165, symmetrical about
            // the middle. The start value is tied to the number of items, so a fifth would sit at
            // 275, outside the box.
            var x = -165 + i * 110;
            var tile = Ui.Panel(w, "Item" + i, p, Ui.Center, new Vector2(x, 30), new Vector2(96, 96), Theme.ButtonAlt);
            tile.GetComponent<Image>()!.RaycastTarget = false;
            Picture(w, tile, "Icon", items[i].icon, Vector2.Zero, new Vector2(64, 64));
            Caption(w, p, items[i].caption, new Vector2(x, -52), Theme.SmallSize, Theme.Text, bold: true);
        }
    }

    private static void MapAndStars(World w, GameObject p)
    {
        var nodes = new[] { new Vector2(-165, -10), new Vector2(-55, 50), new Vector2(55, -10), new Vector2(165, 50) };
        for (var i = 0; i < nodes.Length - 1; i++)
            for (var k = -1; k <= 1; k++)
            {
                // Three dots at 0.37, 0.5 and 0.63 of the way keep to the middle of each link,
                // clear of the round nodes. On the first link, k = -1 gives about (-124, 12).
                var at = Vector2.Lerp(nodes[i], nodes[i + 1], 0.5f + k * 0.13f);
                Dot(w, p, at, 10, Theme.TextDim);
            }
        // Stars earned on each level, indexed like nodes, so both arrays need the same length. The
        // third level is open but has none yet, which is why it gets the accent outline below.
        int[] stars = { 3, 2, 0, 0 };
        for (var i = 0; i < nodes.Length; i++)
        {
            var locked = i == nodes.Length - 1;
            var node = Ui.Panel(w, "Level" + (i + 1), p, Ui.Center, nodes[i], new Vector2(76, 76), locked ? Theme.ButtonAlt : Theme.Button, Shape.Circle);
            var image = node.GetComponent<Image>()!;
            image.RaycastTarget = false;
            if (i == 2) image.OutlineColor = Theme.Accent;
            if (locked) Lock(w, node);
            else Caption(w, node, (i + 1).ToString(), Vector2.Zero, Theme.BodySize + 2, Theme.Text, bold: true);
            for (var s = 0; s < 3; s++)
            {
                // The row of three is centred under its node at -26, 0 and 26; star s is gold
                // while s is below the earned count, so a count of 2 lights the first two.
                var star = Ui.Panel(w, "Star", p, Ui.Center, nodes[i] + new Vector2((s - 1) * 26, -58), new Vector2(24, 24),
                    s < stars[i] ? BlockArt.Palette.Star : Theme.ButtonAlt, Shape.Star);
                star.GetComponent<Image>()!.RaycastTarget = false;
                if (locked) star.SetActive(false);
            }
        }
        Caption(w, p, "score 5000: 2 stars, 10000: 3 stars", new Vector2(0, -130), Theme.SmallSize, Theme.Accent, bold: true);
    }

    // ---- pieces ----

    private static void Board(World w, GameObject p, string[] rowsTopFirst, Vector2 centre)
    {
        // Row 0 is the top one, so y falls as r grows, and both axes are centred on the board's
        // own size. In a 3 x 3 board the first token lies at (-88, 88) from the centre and the
        // middle one exactly on it.
        for (var r = 0; r < rowsTopFirst.Length; r++)
        {
            var tokens = rowsTopFirst[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var c = 0; c < tokens.Length; c++)
                Block(w, p, tokens[c], centre + new Vector2((c - (tokens.Length - 1) / 2f) * CellSize, ((rowsTopFirst.Length - 1) / 2f - r) * CellSize));
        }
    }

    /// <summary>
    /// A token that is not one of the listed symbols must be a whole number, otherwise int.Parse
    /// throws while the slide is being built.
    /// </summary>
    private static void Block(World w, GameObject p, string token, Vector2 at, float size = CellSize) =>
        Picture(w, p, "Block " + token, token switch
        {
            "+" => BlockArt.Plus(),
            "-" => BlockArt.Minus(),
            "=" => BlockArt.Clone(),
            "*" => BlockArt.Star(LevelSceneBuilder.StarValue),
            "?" => BlockArt.Mystery(),
            "c" => BlockArt.Clock(),
            _ => BlockArt.Number(int.Parse(token, System.Globalization.CultureInfo.InvariantCulture)),
        }, at, new Vector2(size, size));

    /// <summary>A marker of the board; its drawing is made for objects shrunk to 0.4, so its picture is too.</summary>
    private static void Marker(World w, GameObject p, Sprite sprite, Vector2 at) =>
        Picture(w, p, sprite.Name, sprite, at, new Vector2(CellSize * 0.4f, CellSize * 0.4f));

    /// <summary>
    /// With Shape.None the image shows only its sprite, and white leaves the sprite's colours
    /// untinted. RaycastTarget is off so the picture does not catch pointer input meant for the
    /// slide's controls.
    /// </summary>
    private static GameObject Picture(World w, GameObject p, string name, Sprite sprite, Vector2 at, Vector2 size)
    {
        var go = Ui.Group(w, name, p, Ui.Center, at, size);
        go.AddComponent<Image>(i => { i.Sprite = sprite; i.Shape = Shape.None; i.color = Color.white; i.RaycastTarget = false; });
        return go;
    }

    private static void Dot(World w, GameObject p, Vector2 at, float size, Color color) =>
        Ui.Panel(w, "Path", p, Ui.Center, at, new Vector2(size, size), color, Shape.Circle).GetComponent<Image>()!.RaycastTarget = false;

    private static void Lock(World w, GameObject node)
    {
        // The ring reaches from -6 to 24 and the body from -21 to 5, so they overlap by 11 pixels
        // and read as one padlock.
        var shackle = Ui.Panel(w, "Shackle", node, Ui.Center, new Vector2(0, 9), new Vector2(28, 30), Theme.TextDim, Shape.Ring);
        shackle.GetComponent<Image>()!.RaycastTarget = false;
        var body = Ui.Panel(w, "Lock", node, Ui.Center, new Vector2(0, -8), new Vector2(36, 26), Theme.TextDim, Shape.RoundedRectangle);
        body.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>
    /// The box is nearly as wide as the slide and centred on the given point, so the text is
    /// centred there whatever its length; the box itself may reach past a narrow parent such as the
    /// question card.
    /// </summary>
    private static void Caption(World w, GameObject p, string text, Vector2 at, float size, Color color, bool bold = false) =>
        Ui.Label(w, "Caption", p, text, Ui.Center, at, new Vector2(Width - 20, size * 1.5f), size, TextAnchor.MiddleCenter, color, bold);
}
