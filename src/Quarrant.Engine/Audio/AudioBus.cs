namespace Quarrant.Engine.Audio;

/// <summary>Where a source's sound is mixed: each bus has a gain of its own (see <see cref="AudioMix"/>).</summary>
public enum AudioBus
{
    /// <summary>Everything that answers what the player does, and the screens' own sounds.</summary>
    Effects,
    /// <summary>The tunes under the screens.</summary>
    Music,
}
