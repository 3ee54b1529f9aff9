using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Tutorials;

/// <summary>
/// The help screen: a way back where the player came from, the way to the slides, and a link to the studio's
/// web site when the release names one. Its sound follows the saved preference.
/// </summary>
public sealed class Help : Behaviour
{
    /// <summary>The link to the studio's site, shown only when the release names a site that can be opened.</summary>
    public GameObject? studioButton;
    /// <summary>The screen's audio source (its buttons' click); this object's own when not set.</summary>
    public AudioSource? audioSource;

    private AudioSource? Audio => audioSource ?? GetComponent<AudioSource>();

    /// <summary>The studio's site from the release's settings ("" when none is configured).</summary>
    public string StudioWebAddress => (World.Services.Get<ReleaseSettings>() ?? ReleaseSettings.Defaults).StudioWebAddress;

    protected override void Start()
    {
        if (Audio is { } audio) audio.Enabled = Prefs.GetString(PrefKeys.Audio) != PrefKeys.Off;
        studioButton?.SetActive(WebAddress.TryParse(StudioWebAddress, out _));
    }

    public void BackButton() => ReturnToCaller.Go(World);

    public void TutorialButton() => SceneController.LoadLevel(World, SceneNames.Tutorial, 0f);

    /// <summary>The studio link's button.</summary>
    public void StudioButton() => BrowseURL(StudioWebAddress);

    /// <summary>
    /// Opens a web page in the system's browser, when it is an http or https address and the run can show
    /// one; anything else (no address, another scheme, no browser) does nothing.
    /// </summary>
    public void BrowseURL(string v)
    {
        if (!WebAddress.TryParse(v, out var address)) return;
        World.Services.Get<IUrlOpener>()?.Open(address);
    }
}
