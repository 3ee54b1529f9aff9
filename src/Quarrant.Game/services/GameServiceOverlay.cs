using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Services;

/// <summary>
/// A screen the game service draws over the game: an opaque backdrop that catches every touch meant for
/// the screen underneath, a card with the service's mark and a title, and a close button that Esc also
/// presses. It belongs to the scene it was opened in, so a scene change closes it.
/// </summary>
public abstract class GameServiceOverlay : Behaviour
{
    public const int SortingOrder = 1100;
    public const string CloseButtonName = "GameServiceCloseButton";
    public static readonly Color Backdrop = new(0.03f, 0.05f, 0.08f, 0.97f);
    public static readonly Color CardColor = Color.FromHex(0x1E2B3A);
    public static readonly Color RowColor = Color.FromHex(0x263749);
    public static readonly Color RowAltColor = Color.FromHex(0x22313F);
    public static readonly Color Mark = Color.FromHex(0x7FD1AE);

    /// <summary>What the screen shows, e.g. "Leaderboard" (for the dump and the tests).</summary>
    public string screenTitle = "";

    /// <summary>Closes the screen at the end of the frame.</summary>
    public void Close()
    {
        if (!GameObject.IsDestroyRequested) Destroy(GameObject);
    }

    /// <summary>The screen's root canvas with its backdrop, card, heading and close button. Returns the card.</summary>
    protected static GameObject BuildFrame<T>(World world, string objectName, string title, string subtitle, string player, out T screen)
        where T : GameServiceOverlay, new()
    {
        var root = Ui.Canvas(world, objectName, SortingOrder);
        Ui.Cover(world, objectName + "Backdrop", root, Backdrop);
        screen = root.AddComponent<T>(s => s.screenTitle = title);

        var card = Ui.Panel(world, objectName + "Card", root, Ui.Top, new Vector2(0, -500), new Vector2(510, 880), CardColor);
        var cardImage = card.GetComponent<Image>()!;
        cardImage.OutlineColor = Mark.WithAlpha(0.6f);
        cardImage.Roundness = 0.08f;
        Ui.Label(world, "ServiceMark", card, "GAME SERVICE", Ui.Top, new Vector2(0, -34), new Vector2(300, 26), 18f, color: Mark, bold: true);
        Ui.Label(world, "ScreenTitle", card, title, Ui.Top, new Vector2(0, -80), new Vector2(460, 56), Theme.HeadingSize + 4, bold: true, color: Theme.Text);
        Ui.Label(world, "ScreenSubtitle", card, subtitle, Ui.Top, new Vector2(0, -124), new Vector2(460, 30), Theme.SmallSize, color: Theme.TextDim);
        if (player.Length > 0)
            Ui.Label(world, "PlayerName", card, "Signed in as " + player, Ui.Top, new Vector2(0, -154), new Vector2(460, 26), 18f, color: Mark);

        var s = screen;
        Ui.Button(world, CloseButtonName, root, "Close", Ui.TopRight, new Vector2(-76, -32), new Vector2(128, 50), s.Close, Theme.ButtonAlt, Theme.SmallSize, isBack: true);
        SoundParts.AddClickSounds(world, root);
        return card;
    }

    /// <summary>A round icon drawn from a sprite.</summary>
    protected static GameObject Icon(World world, string name, GameObject parent, Sprite sprite, Vector2 anchor, Vector2 offset, float size)
    {
        var go = world.CreateObject(name, parent.Transform);
        Ui.Place(go, anchor, offset, new Vector2(size, size));
        go.AddComponent<Image>(i => { i.Sprite = sprite; i.Shape = Shape.None; i.color = Color.white; i.RaycastTarget = false; });
        return go;
    }

    /// <summary>A bar filled from the left to <paramref name="fill"/> (0 to 1).</summary>
    protected static void Bar(World world, string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, float fill, Color color)
    {
        var back = Ui.Panel(world, name, parent, anchor, offset, size, Theme.PanelDark, Shape.Rectangle);
        back.GetComponent<Image>()!.RaycastTarget = false;
        var bar = world.CreateObject(name + "Fill", back.Transform);
        bar.AddComponent<RectTransform>(r => r.Stretch = true);
        bar.AddComponent<Image>(i => { i.color = color; i.Shape = Shape.Rectangle; i.FillAmount = Math.Clamp(fill, 0f, 1f); i.RaycastTarget = false; });
    }
}
