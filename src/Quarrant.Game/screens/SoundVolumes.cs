using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// Makes the run's mix follow the player's sound settings every frame, so a change is heard on the next
/// frame wherever it was made: the "audio" switch is the master ("off" silences everything, anything else
/// lets sound through), and under it "musicVolume" scales the tunes and "effectsVolume" every other sound.
/// </summary>
/// <remarks>
/// A volume is a saved float from 0 to 1 (default 1, a key of another type reads as the default). The ear
/// hears loudness in ratios, so a volume v plays at v squared: each step of 0.1 sounds about as big as the
/// next, half way is 12 dB down, and 0 is silent.
/// </remarks>
public sealed class SoundVolumes : IFrameService
{
    public const float DefaultVolume = 1f;

    public void OnFrame(World world) => Apply(world);

    /// <summary>Sets the world's mix from the saved settings.</summary>
    public static void Apply(World world)
    {
        var prefs = world.Prefs;
        world.Mix.Master = prefs.GetString(PrefKeys.Audio) == PrefKeys.Off ? 0f : 1f;
        world.Mix.Music = Gain(prefs.GetFloat(PrefKeys.MusicVolume, DefaultVolume));
        world.Mix.Effects = Gain(prefs.GetFloat(PrefKeys.EffectsVolume, DefaultVolume));
    }

    /// <summary>The gain a saved volume plays at: the volume squared, held to 0..1; a value that is not a number plays at full.</summary>
    public static float Gain(float volume)
    {
        if (!float.IsFinite(volume)) volume = DefaultVolume;
        volume = Math.Clamp(volume, 0f, 1f);
        return volume * volume;
    }
}
