using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Services;

namespace Quarrant.Game.Scenes;

/// <summary>
/// Fills the menu's game-service panel: the connection label, the leaderboard and achievements buttons and
/// a sign-in button offered after a refused sign-in, with the component that drives them.
/// </summary>
public static class PlayGamesPanelBuilder
{
    public const string PanelName = "PlayGamesPanel";
    public const string LabelName = "GooglePlayServicesText";
    public const string LeaderboardButtonName = "LeaderboardButton";
    public const string AchievementsButtonName = "AchievementsButton";
    public const string SignInButtonName = "SignInButton";

    /// <summary>A good size for the panel: the label over a row of two buttons.</summary>
    public static readonly Vector2 Size = new(500, 104);

    /// <summary>Fills <paramref name="panel"/> (a placed group, laid out to its size) and returns its component.</summary>
    public static PlayGamesAuthentication Build(World world, GameObject panel)
    {
        var size = panel.GetComponent<RectTransform>()?.Size ?? Size;
        // Two buttons side by side, as wide as the menu's own (226) when there is room.
        var buttonWidth = Math.Clamp((size.X - 16) / 2, 120, 226);
        var x = buttonWidth / 2 + 8;
        var auth = panel.AddComponent<PlayGamesAuthentication>();
        auth.googleplayservicesText = Ui.Label(world, LabelName, panel, "", Ui.Top, new Vector2(0, -16), new Vector2(280, 28), 20f, color: Color.white);
        // Over the right-hand button's right end.
        auth.signInButton = Ui.Button(world, SignInButtonName, panel, "Sign in", Ui.Top, new Vector2(x + buttonWidth / 2 - 54, -16), new Vector2(108, 32), auth.SignIn, Theme.ButtonAlt, 18f).GameObject;
        auth.signInButton.SetActive(false);
        IconButton(world, panel, LeaderboardButtonName, "Leaderboard", GameServiceArt.Trophy(), new Vector2(-x, 26), buttonWidth, auth.ShowLeaderboardUI);
        IconButton(world, panel, AchievementsButtonName, "Achievements", GameServiceArt.Medal(), new Vector2(x, 26), buttonWidth, auth.ShowAchievementUI);
        return auth;
    }

    private static void IconButton(World world, GameObject panel, string name, string caption, Sprite icon, Vector2 offset, float width, Action click)
    {
        var button = Ui.Button(world, name, panel, caption, Ui.Bottom, offset, new Vector2(width, 52), click, Theme.ButtonAlt, Theme.SmallSize);
        var text = button.GameObject.FindChild("Text")!.GetComponent<RectTransform>()!;
        text.StretchInset = 0;
        text.Stretch = false;
        text.Anchor = Ui.Center;
        text.AnchoredPosition = new Vector2(22, 0);
        text.Size = new Vector2(width - 62, 44);
        var iconObject = world.CreateObject("Icon", button.GameObject.Transform);
        Ui.Place(iconObject, Ui.Left, new Vector2(30, 0), new Vector2(40, 40));
        iconObject.AddComponent<Image>(i => { i.Sprite = icon; i.Shape = Shape.None; i.RaycastTarget = false; });
    }
}
