using Quarrant.Engine;
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// The first main screen: a button for each screen of the game, each through the scene switcher. On a
/// local-area network it sets the tracker up with the release's account and studio address and reports
/// that the game was opened.
/// </summary>
public sealed class FirstMainMenu : Behaviour
{
    public string gaStudio = "Velmora Game Studio";
    public string gaGameName = "QuarrantDuel";

    /// <summary>The timed rewards' panel: shown only on a local-area network.</summary>
    public GameObject? timedRewardsPanel;

    public void Open(string sceneName)
    {
        timedRewardsPanel?.SetActive(false);
        SceneController.LoadLevel(World, sceneName, 0f);
    }

    protected override void Start()
    {
        Prefs.SetString(PrefKeys.LastScene, SceneNames.MainScene);
        timedRewardsPanel?.SetActive(World.Network.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork);
        if (World.Network.Reachability != NetworkReachability.ReachableViaLocalAreaNetwork) return;
        var settings = World.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults;
        var address = settings.StudioWebAddress.Length > 0 ? settings.StudioWebAddress : settings.TrackerHostName;
        World.Services.Get<ITrackerEvents>()?.Settings(settings.TrackerAccountId, address);
        logEvent("game", "open", 0);
    }

    /// <summary>Sends a tracker event, only while on a local-area network.</summary>
    public void logEvent(string category, string action, int value)
    {
        if (World.Network.Reachability != NetworkReachability.ReachableViaLocalAreaNetwork) return;
        World.Services.Get<ITrackerEvents>()?.LogEvent(gaStudio, gaGameName, category, action, value);
    }
}
