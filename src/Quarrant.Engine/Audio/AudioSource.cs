namespace Quarrant.Engine.Audio;

/// <summary>
/// Plays a clip from a scene object. A disabled source plays nothing; disabling it stops it.
/// Whether it is still playing follows the real clock, so a pause of the game doesn't hold it.
/// Its sound goes to its <see cref="output"/> bus; a source can also duck another bus while its own
/// sounds play (a jingle over a tune).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _pitch = 1f;
    private float _volume = 1f;
    private double _endsAt;
    private bool _paused;
    private double _pausedRemaining;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    /// <summary>The source's gain, 0 to 1; a change is heard at once on what it plays.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (IsAttached && !mute) World.Audio.SetVolume(this, value);
        }
    }

    /// <summary>The bus the source is mixed into (read when a sound starts).</summary>
    public AudioBus output { get; set; } = AudioBus.Effects;

    /// <summary>A bus brought down to <see cref="duckLevel"/> while a sound of this source plays; null for none.</summary>
    public AudioBus? ducks { get; set; }

    /// <summary>The gain a ducked bus is brought down to, 0 to 1.</summary>
    public float duckLevel { get; set; } = 0.35f;
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (IsAttached && isPlaying) World.Audio.SetPitch(this, value);
        }
    }

    public bool isPlaying { get; private set; }

    /// <summary>How many times Play or PlayOneShot started a sound (for tests and the dump).</summary>
    public int PlayCount { get; private set; }

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        isPlaying = false;
        _paused = false;
        PlayCount = 0;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        if (!IsActiveAndEnabled || clip == null) return;
        isPlaying = true;
        _paused = false;
        PlayCount++;
        _endsAt = World.Time.RealtimeAsDouble + clip.Length / Math.Max(0.01f, Math.Abs(_pitch));
        if (!mute) World.Audio.Play(this, clip, loop, volume, _pitch);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || oneShot == null) return;
        PlayCount++;
        if (!mute) World.Audio.PlayOneShot(this, oneShot, volume * volumeScale, _pitch);
    }

    /// <summary>Pauses the source's clip and its one-shots.</summary>
    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _pausedRemaining = _endsAt - World.Time.RealtimeAsDouble;
        World.Audio.Pause(this);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _endsAt = World.Time.RealtimeAsDouble + _pausedRemaining;
        World.Audio.Resume(this);
    }

    /// <summary>Stops the source's clip and its one-shots.</summary>
    public void Stop()
    {
        isPlaying = false;
        _paused = false;
        if (IsAttached) World.Audio.Stop(this);
    }

    protected override void Update()
    {
        if (isPlaying && !_paused && !loop && World.Time.RealtimeAsDouble >= _endsAt) isPlaying = false;
    }

    protected override void OnDisable() => Stop();
}
