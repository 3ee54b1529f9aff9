using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Services;

/// <summary>
/// Signs the player in to the game service when its scene starts, shows the connection in a label and
/// opens the service's leaderboard and achievements screens. Without a game service in the run the player
/// simply reads as not connected.
/// </summary>
public sealed class PlayGamesAuthentication : Behaviour
{
    public const string Connected = "(Google connected)";
    public const string NotConnected = "(Google not connected)";
    public const string NotAuthenticated = "User not authenticated!";

    /// <summary>The service activated by the last sign-in (the run's one service).</summary>
    public IGameService? platform;
    /// <summary>The label that shows the connection.</summary>
    public Label? googleplayservicesText;
    /// <summary>The sign-in button, offered only while the player is signed out.</summary>
    public GameObject? signInButton;
    /// <summary>Set once the service has answered a sign-in.</summary>
    public bool signInAnswered;

    protected override void Start() => AuthenticateUser();

    /// <summary>Sets the service up, activates it and asks it to sign the player in.</summary>
    public void AuthenticateUser()
    {
        var service = World.Services.Get<IGameService>();
        if (service == null)
        {
            SetLabel(NotConnected);
            return;
        }
        service.Initialize(GameServiceConfiguration.Default);
        service.DebugLogEnabled = true;
        service.Activate();
        platform = service;
        service.Authenticate(success =>
        {
            // The answer may come after the scene has gone.
            if (!this.Exists()) return;
            signInAnswered = true;
            SetLabel(success ? Connected : NotConnected);
        });
    }

    /// <summary>The sign-in button: asks again, letting the service prompt the player once.</summary>
    public void SignIn()
    {
        var service = platform ?? World.Services.Get<IGameService>();
        if (service == null) return;
        service.Activate();
        platform = service;
        service.Authenticate(SignInInteractivity.CanPromptOnce, status =>
        {
            if (!this.Exists()) return;
            signInAnswered = true;
            // A label left saying "not connected" after a sign-in that worked would mislead the player.
            SetLabel(status == SignInStatus.Success ? Connected : NotConnected);
        });
    }

    public void ShowLeaderboardUI()
    {
        if (platform is { IsAuthenticated: true } service)
        {
            service.ShowLeaderboardUI(GPGSIds.Of(World).leaderboard_high_score);
            SetLabel(Connected);
        }
        else
        {
            SetLabel(NotAuthenticated);
        }
    }

    public void ShowAchievementUI()
    {
        if (platform is { IsAuthenticated: true } service)
        {
            service.ShowAchievementsUI();
            SetLabel(Connected);
        }
        else
        {
            SetLabel(NotAuthenticated);
        }
    }

    protected override void Update()
    {
        if (signInButton == null) return;
        var offer = platform != null && signInAnswered && !platform.IsAuthenticated;
        if (signInButton.ActiveSelf != offer) signInButton.SetActive(offer);
    }

    private void SetLabel(string text)
    {
        if (googleplayservicesText == null) return;
        googleplayservicesText.text = text;
        googleplayservicesText.color = Color.white;
    }
}
