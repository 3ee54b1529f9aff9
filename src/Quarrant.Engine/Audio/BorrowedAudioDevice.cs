namespace Quarrant.Engine.Audio;

/// <summary>
/// Plays through another world's device: a world shown beneath another (a replay behind its bar) sounds in the
/// same mix, at the other world's volumes. The other world's frames keep the device going, so this one's
/// <see cref="Update"/> does nothing.
/// </summary>
public sealed class BorrowedAudioDevice(IAudioDevice owner) : IAudioDevice
{
    public bool IsAudible => owner.IsAudible;
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) => owner.Play(source, clip, loop, volume, pitch);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => owner.PlayOneShot(source, clip, volume, pitch);
    public void Pause(AudioSource source) => owner.Pause(source);
    public void Resume(AudioSource source) => owner.Resume(source);
    public void Stop(AudioSource source) => owner.Stop(source);
    public void SetPitch(AudioSource source, float pitch) => owner.SetPitch(source, pitch);
    public void SetVolume(AudioSource source, float volume) => owner.SetVolume(source, volume);
    public void Update(AudioMix mix, double realtime) { }
}
