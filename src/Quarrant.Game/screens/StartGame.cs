using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Services;

namespace Quarrant.Game.Screens;

/// <summary>
/// The main menu: keeps the sound preference, shows the build's version, offers the timed rewards on a
/// local-area network, reports that the game was opened, and starts every other screen. Before a level it
/// stores the play mode the level scene reads ("endlessMode", "tutorialMode").
/// </summary>
public sealed class StartGame : Behaviour
{
    public const string AudioOnLabel = "Set Audio ON";
    public const string AudioOffLabel = "Set Audio OFF";
    public const string VersionPrefix = "Version ";
    public const string VersionTextName = "VersionText";
    public const string DebugAnimation = "fx10";

    /// <summary>The sound toggle; its child "Text" says what a press will do.</summary>
    public GameObject? AudioButtonObject;
    /// <summary>The timed rewards' panel: shown on a local-area network only.</summary>
    public GameObject? timedRewardsPanel;
    /// <summary>The effect the debug key plays.</summary>
    public GameObject? fx10_animation;
    /// <summary>Page of the menu's tracker events.</summary>
    public string gaStudio = "Velmora Game Studio";
    /// <summary>Category of the menu's tracker events.</summary>
    public string gaGameName = "QuarrantDuel";
    /// <summary>
    /// The menu's own sound (its button clicks), switched with the preference; the menu music keeps to
    /// the preference by itself. Without one set, the audio source on the menu's object.
    /// </summary>
    public AudioSource? menuAudio;

    private AudioSource? MenuSound => menuAudio ?? GetComponent<AudioSource>();

    protected override void Awake()
    {
        var audio = Prefs.GetString(PrefKeys.Audio);
        if (audio != PrefKeys.On && audio != PrefKeys.Off) Prefs.SetString(PrefKeys.Audio, PrefKeys.On);
        showAudioButton();
    }

    protected override void Start()
    {
        Prefs.SetString(PrefKeys.LastScene, SceneNames.MainScene);
        var lan = TrackerReports.OnLocalNetwork(World);
        timedRewardsPanel?.SetActive(lan);
        if (lan)
        {
            var settings = World.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults;
            World.Services.Get<ITrackerEvents>()?.Settings(settings.TrackerAccountId, TrackerHostName(settings));
            logEvent("game", "open", 0);
        }
        var version = World.Find(VersionTextName)?.GetComponent<Label>();
        if (version != null) version.text = VersionPrefix + World.Application.Version;
        showAudioButton();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.S)) return;
        Log.Line("Animation *******************>");
        fx10_animation?.GetComponent<Animator>()?.Play(DebugAnimation);
    }

    /// <summary>Applies the stored sound preference to the menu's sound and to the toggle's label.</summary>
    public void showAudioButton()
    {
        var off = Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off;
        var sound = MenuSound;
        if (sound != null) sound.Enabled = !off;
        var label = AudioButtonObject?.FindChild("Text")?.GetComponent<Label>();
        if (label != null) label.text = off ? AudioOnLabel : AudioOffLabel;
        var icon = AudioButtonObject?.FindChild("Icon")?.GetComponent<Image>();
        if (icon != null) icon.Sprite = off ? Scenes.MenuArt.SoundOff() : Scenes.MenuArt.SoundOn();
    }

    // ---------------------------------------------------------------- buttons

    public void StartButton()
    {
        HideTimedRewards();
        Prefs.SetInt(PrefKeys.EndlessMode, 0);
        Prefs.SetInt(PrefKeys.TutorialMode, 0);
        EndDaily();
        Open(SceneNames.LevelSelection);
    }

    public void StartEndlessButton()
    {
        HideTimedRewards();
        Prefs.SetInt(PrefKeys.EndlessMode, 1);
        Prefs.SetInt(PrefKeys.TutorialMode, 0);
        EndDaily();
        Open(SceneNames.LevelScene);
    }

    /// <summary>The guided tutorial; the play mode of the last game ("endlessMode") stays as it was.</summary>
    public void TutorialLevelButton()
    {
        HideTimedRewards();
        Prefs.SetInt(PrefKeys.TutorialMode, 1);
        EndDaily();
        Open(SceneNames.LevelScene);
    }

    /// <summary>The daily challenge: today's board, its best and the last seven days' bests.</summary>
    public void DailyButton() { HideTimedRewards(); Open(SceneNames.DailyScene); }

    /// <summary>The player's statistics.</summary>
    public void StatisticsButton() { HideTimedRewards(); Open(SceneNames.StatisticsScene); }

    /// <summary>A way into a level that is not the daily challenge: the next level scene plays no daily board.</summary>
    private void EndDaily()
    {
        if (Prefs.GetInt(PrefKeys.DailyMode) != 0) Prefs.SetInt(PrefKeys.DailyMode, 0);
    }

    public void ShopButton() { HideTimedRewards(); Open(SceneNames.ShopScene); }
    public void InventoryButton() { HideTimedRewards(); Open(SceneNames.Inventory); }
    public void HelpButton() { HideTimedRewards(); Open(SceneNames.HelpScene); }
    public void GetCoinsButton() { HideTimedRewards(); Open(SceneNames.FortuneWheel); }
    /// <summary>The options: volumes, full screen, reduced motion, the frame time and resetting progress.</summary>
    public void OptionsButton() { HideTimedRewards(); Open(SceneNames.Options); }
    /// <summary>The bonus games: the ball machine, the claw crane and the gems.</summary>
    public void BonusGameButton() { HideTimedRewards(); Open(SceneNames.BonusGame); }

    /// <summary>Switches the sound preference; the menu stays open.</summary>
    public void AudioButton()
    {
        HideTimedRewards();
        logEvent("audio", "open", 0);
        var sound = MenuSound;
        if (Prefs.GetString(PrefKeys.Audio) == PrefKeys.On || sound is { isPlaying: true })
        {
            Prefs.SetString(PrefKeys.Audio, PrefKeys.Off);
            if (sound != null) sound.Enabled = false;
        }
        else
        {
            Prefs.SetString(PrefKeys.Audio, PrefKeys.On);
            if (sound != null) sound.Enabled = true;
        }
        showAudioButton();
    }

    /// <summary>Ends the game; the host closes the saved data on its way out.</summary>
    public void QuitButton() => World.Application.Quit();

    /// <summary>Sends a tracker event, only while on a local-area network; nothing is queued otherwise.</summary>
    public void logEvent(string category, string action, int value) =>
        TrackerReports.Send(World, gaStudio, gaGameName, category, action, value);

    /// <summary>
    /// The host name the tracker reports: the release's own, else that of the studio's web site (its host,
    /// when the site is given as a web address, rather than the whole address).
    /// </summary>
    private static string TrackerHostName(ReleaseSettings settings)
    {
        if (settings.TrackerHostName.Length > 0) return settings.TrackerHostName;
        return WebAddress.TryParse(settings.StudioWebAddress, out var site) ? site.Host : settings.StudioWebAddress;
    }

    private void HideTimedRewards() => timedRewardsPanel?.SetActive(false);

    private void Open(string sceneName) => SceneController.LoadLevel(World, sceneName, 0f);
}
