namespace Quarrant.Engine.Audio;

/// <summary>Where sound goes. Hosts without a sound device use <see cref="SilentAudioDevice"/>.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void Stop(AudioSource source);
    void SetPitch(AudioSource source, float pitch);
    /// <summary>Called once a frame so the device can feed streams.</summary>
    void Update();
}

/// <summary>Plays nothing; keeps a count of what would have been heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public int PlayCount { get; private set; }
    public List<string> Played { get; } = new();
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) { PlayCount++; Played.Add(clip.Name); }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { PlayCount++; Played.Add(clip.Name); }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetPitch(AudioSource source, float pitch) { }
    public void Update() { }
}
