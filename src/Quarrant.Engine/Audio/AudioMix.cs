namespace Quarrant.Engine.Audio;

/// <summary>
/// The gains the player has set: a master gain over everything and one for each bus, each from 0 to 1.
/// The world hands it to its audio device every frame, so a change is heard on the next frame; a device
/// glides to a new gain over <see cref="GlideSeconds"/> rather than jump, which would click.
/// </summary>
public sealed class AudioMix
{
    /// <summary>Seconds a device takes to glide from silence to full gain (or back).</summary>
    public const float GlideSeconds = 0.03f;

    private float _master = 1f, _music = 1f, _effects = 1f;

    public float Master { get => _master; set => _master = Clamp(value); }
    public float Music { get => _music; set => _music = Clamp(value); }
    public float Effects { get => _effects; set => _effects = Clamp(value); }

    /// <summary>What reaches the speakers of a bus: the master gain times the bus's own.</summary>
    public float Gain(AudioBus bus) => _master * (bus == AudioBus.Music ? _music : _effects);

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
