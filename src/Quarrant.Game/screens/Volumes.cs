using Quarrant.Engine.Storage;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// The music and effects volumes as they are saved ("musicVolume", "effectsVolume"): a float from 0 to 1 in
/// tenths, 1 when never set. They scale what the "audio" switch lets through; the switch stays the master.
/// </summary>
public static class Volumes
{
    public const float Step = 0.1f;
    public const float Default = 1f;
    public const float Min = 0f;
    public const float Max = 1f;

    /// <summary>
    /// A saved volume: missing (or saved as another type) reads as 1, and a value off the scale (hand-edited,
    /// another version's) reads as the nearest tenth within 0 to 1; nothing broken is passed on.
    /// </summary>
    public static float Read(IPrefsStore prefs, string key) => Snap(prefs.GetFloat(key, Default));

    public static float Music(IPrefsStore prefs) => Read(prefs, PrefKeys.MusicVolume);
    public static float Effects(IPrefsStore prefs) => Read(prefs, PrefKeys.EffectsVolume);

    /// <summary>Saves a volume on the scale (snapped to the nearest tenth within 0 to 1); returns what was saved.</summary>
    public static float Write(IPrefsStore prefs, string key, float volume)
    {
        var v = Snap(volume);
        prefs.SetFloat(key, v);
        return v;
    }

    /// <summary>The nearest tenth within 0 to 1; a value that is no number is the default.</summary>
    public static float Snap(float v)
    {
        if (!float.IsFinite(v)) return Default;
        var tenths = Math.Round(Math.Clamp(v, Min, Max) * 10.0);
        return (float)(tenths / 10.0);
    }

    /// <summary>A volume as the options show it: "30%".</summary>
    public static string Percent(float v) => TextFormat.I((int)Math.Round(Snap(v) * 100.0)) + "%";
}
