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
            a.output = AudioBus.Music;
        });
        go.AddComponent<DontDestoryAudio>();
        go.AddComponent<MenuMusic>();
        return go;
    }

    /// <summary>
    /// Gives every button and switch under <paramref name="root"/> (shown or not) the screen's click sound,
    /// played after the control's own action; a control that already clicks is left as it is. The screen's
    /// click object is made on first use. Screens that switch the click's source themselves call this while
    /// building; every other control of a scene gets its click when the scene has loaded
    /// (<see cref="BindClicks"/>), and overlays built later call <see cref="BindClicks"/> once built.
    /// </summary>
    public static Playsound AddClickSounds(World world, GameObject root)
    {
        var click = SceneClick(world);
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (!button.onClick.HasListener(click.Clicky)) button.onClick.AddListener(click.Clicky);
        foreach (var toggle in root.GetComponentsInChildren<Toggle>(includeInactive: true))
            if (!toggle.onClick.HasListener(click.Clicky)) toggle.onClick.AddListener(click.Clicky);
        return click;
    }

    /// <summary>Gives every control of the current scene that is still silent the click sound.</summary>
    public static void BindClicks(World world)
    {
        var roots = new List<GameObject>();
        foreach (var o in world.Objects)
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.Persistent) roots.Add(o);
        foreach (var root in roots)
            if (root.GetComponentInChildren<Selectable>(includeInactive: true) != null)
                AddClickSounds(world, root);
    }

    /// <summary>The current scene's click object, made on first use.</summary>
    private static Playsound SceneClick(World world)
    {
        foreach (var o in world.Objects)
            if (!o.IsDestroyed && !o.Persistent && o.Name == ClickSoundName && o.GetComponent<Playsound>() is { } existing)
                return existing;
        var go = world.CreateObject(ClickSoundName);
        go.AddComponent<AudioSource>(a => a.clip = SoundBank.Click());
        return go.AddComponent<Playsound>();
    }

    /// <summary>
    /// The sound preference for a screen's own audio source, read as the screen opens: "off" disables the
    /// source, anything else leaves it on. Call it while building the scene, so a source that plays on
    /// waking never starts.
    /// </summary>
    public static void ApplyPreference(World world, AudioSource source) =>
        source.Enabled = world.Prefs.GetString(PrefKeys.Audio) != PrefKeys.Off;
}
