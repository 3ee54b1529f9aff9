using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// Makes the run's mix follow the player's sound settings every frame, so a change is heard on the next
/// frame wherever it was made: the "audio" switch is the master ("off" silences everything, anything else
/// lets sound through), and under it "musicVolume" scales the tunes and "effectsVolume" every other sound.
/// </summary>
/// <remarks>
/// A volume is read as the options show it (<see cref="Volumes"/>: tenths from 0 to 1, 1 when not saved). The
/// ear hears loudness in ratios, so a volume v plays at v squared: each step of 0.1 sounds about as big as
/// the next, half way is 12 dB down, and 0 is silent.
/// </remarks>
public sealed class SoundVolumes : IFrameService
{
    public void OnFrame(World world) => Apply(world);

    /// <summary>Sets the world's mix from the saved settings.</summary>
    public static void Apply(World world)
    {
        var prefs = world.Prefs;
        world.Mix.Master = prefs.GetString(PrefKeys.Audio) == PrefKeys.Off ? 0f : 1f;
        world.Mix.Music = Gain(Volumes.Music(prefs));
        world.Mix.Effects = Gain(Volumes.Effects(prefs));
    }

    /// <summary>The gain a volume plays at: its square.</summary>
    public static float Gain(float volume) => volume * volume;
}
