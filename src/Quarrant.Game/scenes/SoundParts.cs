using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>Short ways for scene builders to give a screen its sound: the menu music, button clicks, the sound preference.</summary>
public static class SoundParts
{
    public const string MenuMusicName = "MenuMusic";
    public const string ClickSoundName = "ClickSound";
    public const float MenuMusicVolume = 0.45f;
    public const float ClickVolume = 0.8f;

    /// <summary>
    /// The menu music object: it starts the menu music unless it already plays (it then stays silent and
    /// goes with its scene). Put one on every screen where the menu music should start.
    /// </summary>
    public static GameObject AddMenuMusic(World world)
    {
        var go = world.CreateObject(MenuMusicName);
        go.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.MenuMusic();
            a.loop = true;
            a.volume = MenuMusicVolume;
        });
        go.AddComponent<DontDestoryAudio>();
        go.AddComponent<MenuMusic>();
        return go;
    }

    /// <summary>
    /// Gives every button and switch under <paramref name="root"/> (shown or not) the click sound, played
    /// after the control's own action. Call it once the screen's controls are built; controls made later
    /// need <see cref="Playsound.Clicky"/> bound by hand.
    /// </summary>
    public static Playsound AddClickSounds(World world, GameObject root)
    {
        var go = world.CreateObject(ClickSoundName);
        go.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.Click();
            a.volume = ClickVolume;
        });
        var click = go.AddComponent<Playsound>();
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
            button.onClick.AddListener(click.Clicky);
        foreach (var toggle in root.GetComponentsInChildren<Toggle>(includeInactive: true))
            toggle.onClick.AddListener(click.Clicky);
        return click;
    }

    /// <summary>
    /// The sound preference for a screen's own audio source, read as the screen opens: "off" disables the
    /// source, anything else leaves it on. Call it while building the scene, so a source that plays on
    /// waking never starts.
    /// </summary>
    public static void ApplyPreference(World world, AudioSource source) =>
        source.Enabled = world.Prefs.GetString(PrefKeys.Audio) != PrefKeys.Off;
}
