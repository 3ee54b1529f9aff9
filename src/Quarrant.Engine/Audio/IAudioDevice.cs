namespace Quarrant.Engine.Audio;

/// <summary>
/// Where sound goes. Hosts without a sound device use <see cref="SilentAudioDevice"/>. A device that makes
/// sound never cuts one off in the middle of a wave: it fades it out on Stop and Pause (and when its source
/// is destroyed) and back in on Resume, over a short <see cref="AudioFade"/>; the source's own state
/// changes at once.
/// </summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void Stop(AudioSource source);
    void SetPitch(AudioSource source, float pitch);
    /// <summary>A new gain for what the source plays (its clip and its one-shots).</summary>
    void SetVolume(AudioSource source, float volume);
    /// <summary>
    /// Called once a frame with the gains the player has set and the run's real time in seconds, so the
    /// device can follow the gains and feed its streams.
    /// </summary>
    void Update(AudioMix mix, double realtime);
    /// <summary>False for a device that is never heard: nothing need be made for it to play.</summary>
    bool IsAudible => true;
}

/// <summary>Plays nothing; keeps a count of what would have been heard, and which sources' clips would be sounding.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, AudioClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioSource> _paused = new(ReferenceEqualityComparer.Instance);

    public bool IsAudible => false;
    public int PlayCount { get; private set; }
    public List<string> Played { get; } = new();

    /// <summary>
    /// Whether the clip the source last started with Play would be heard now: not stopped, not paused, and
    /// its object not destroyed. (A clip that simply ran out is the source's business: see its isPlaying.)
    /// </summary>
    public bool IsSounding(AudioSource source) =>
        _clips.ContainsKey(source) && !_paused.Contains(source) && !source.GameObject.IsDestroyed;

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        PlayCount++;
        Played.Add(clip.Name);
        _clips[source] = clip;
        _paused.Remove(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { PlayCount++; Played.Add(clip.Name); }
    public void Pause(AudioSource source) { if (_clips.ContainsKey(source)) _paused.Add(source); }
    public void Resume(AudioSource source) => _paused.Remove(source);

    public void Stop(AudioSource source)
    {
        _clips.Remove(source);
        _paused.Remove(source);
    }

    public void SetPitch(AudioSource source, float pitch) { }
    public void SetVolume(AudioSource source, float volume) { }

    /// <summary>The gains of the last frame, for tests: what each bus would be heard at.</summary>
    public float MusicGain { get; private set; } = 1f;
    public float EffectsGain { get; private set; } = 1f;

    public void Update(AudioMix mix, double realtime)
    {
        MusicGain = mix.Gain(AudioBus.Music);
        EffectsGain = mix.Gain(AudioBus.Effects);
        // Sources destroyed with their scene stop sounding.
        if (_clips.Count == 0) return;
        List<AudioSource>? gone = null;
        foreach (var s in _clips.Keys)
            if (s.GameObject.IsDestroyed) (gone ??= new()).Add(s);
        if (gone != null) foreach (var s in gone) Stop(s);
    }
}
