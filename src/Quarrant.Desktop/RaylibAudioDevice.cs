using Raylib_cs;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>
/// Plays the game's sounds through raylib. Each clip becomes one sound, loaded on first use; each
/// playing voice is an alias of it, so a clip can sound several times at once. A clip whose samples are
/// not made yet is made on a worker thread and starts as soon as it is ready, so the frame never waits
/// for it. Without a sound device (a machine with no sound card) the sound library is never started,
/// nothing is made, and one line says so.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Most one-shots of one clip heard at once; a further one takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public required Sound Alias;
        public bool Loop;
        public bool Paused;
        public long Started;
    }

    private readonly ILog _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<Sound>> _freeAliases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _main = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, List<Voice>> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _scratch = new();
    private readonly Dictionary<AudioClip, Task> _making = new(ReferenceEqualityComparer.Instance);
    private readonly List<Waiting> _waiting = new();

    /// <summary>A sound asked for before its clip was made; it starts when the clip is ready.</summary>
    private sealed class Waiting
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public bool OneShot, Loop, Paused;
        public float Volume, Pitch;
        public long AskedAt;
    }

    /// <summary>A one-shot whose clip takes longer than this to make is dropped: it would sound too late.</summary>
    public const int OneShotPatienceMs = 300;
    private long _clock;
    private bool _closed;

    public const string SilentLine = "No sound device; the game runs silent.";

    /// <param name="hasDevice">Whether there is anywhere to play (by default, <see cref="SoundDeviceProbe"/> looks).</param>
    public RaylibAudioDevice(ILog log, Func<bool>? hasDevice = null)
    {
        _log = log;
        if ((hasDevice ?? SoundDeviceProbe.HasPlaybackDevice)())
        {
            try
            {
                SoundDeviceProbe.QuietAlsa();
                // The library's own warning would only repeat the line below.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                Raylib.InitAudioDevice();
                IsReady = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                IsReady = false;
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
        if (!IsReady) _log.Line(SilentLine);
    }

    /// <summary>A sound device is open and sounds are played.</summary>
    public bool IsReady { get; }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!IsReady || _closed) return;
        StopVoice(source);
        _waiting.RemoveAll(w => w.Source == source && !w.OneShot);
        if (!IsMade(clip))
        {
            _waiting.Add(new Waiting { Source = source, Clip = clip, Loop = loop, Volume = volume, Pitch = pitch, AskedAt = Environment.TickCount64 });
            return;
        }
        var alias = TakeAlias(clip);
        if (alias == null) return;
        var voice = new Voice { Clip = clip, Alias = alias.Value, Loop = loop, Started = ++_clock };
        Start(voice, volume, pitch);
        _main[source] = voice;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (!IsReady || _closed) return;
        if (!IsMade(clip))
        {
            _waiting.Add(new Waiting { Source = source, Clip = clip, OneShot = true, Volume = volume, Pitch = pitch, AskedAt = Environment.TickCount64 });
            return;
        }
        if (!_oneShots.TryGetValue(source, out var list)) _oneShots[source] = list = new List<Voice>();
        ReapOneShots(list);
        var playingOfClip = _oneShots.Values.SelectMany(v => v).Where(v => ReferenceEquals(v.Clip, clip)).ToList();
        if (playingOfClip.Count >= MaxVoicesPerClip)
        {
            var oldest = playingOfClip.MinBy(v => v.Started)!;
            Raylib.StopSound(oldest.Alias);
            foreach (var l in _oneShots.Values) l.Remove(oldest);
            Release(oldest);
        }
        var alias = TakeAlias(clip);
        if (alias == null) return;
        var voice = new Voice { Clip = clip, Alias = alias.Value, Started = ++_clock };
        Start(voice, volume, pitch);
        list.Add(voice);
    }

    public void Pause(AudioSource source)
    {
        foreach (var w in _waiting) if (w.Source == source) w.Paused = true;
        foreach (var v in VoicesOf(source))
        {
            v.Paused = true;
            Raylib.PauseSound(v.Alias);
        }
    }

    public void Resume(AudioSource source)
    {
        foreach (var w in _waiting) if (w.Source == source) w.Paused = false;
        foreach (var v in VoicesOf(source))
        {
            v.Paused = false;
            Raylib.ResumeSound(v.Alias);
        }
    }

    public void Stop(AudioSource source)
    {
        if (_waiting.Count > 0) _waiting.RemoveAll(w => w.Source == source);
        StopVoice(source);
        if (_oneShots.Remove(source, out var list))
            foreach (var v in list)
            {
                Raylib.StopSound(v.Alias);
                Release(v);
            }
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        foreach (var w in _waiting) if (w.Source == source && !w.OneShot) w.Pitch = pitch;
        if (_main.TryGetValue(source, out var v)) Raylib.SetSoundPitch(v.Alias, Pitch(pitch));
    }

    /// <summary>Starts looping sounds over when they end, and lets go of voices that are done.</summary>
    public void Update()
    {
        if (!IsReady || _closed) return;
        if (_waiting.Count > 0) StartWaiting();
        _scratch.Clear();
        foreach (var (source, v) in _main)
        {
            if (source.GameObject.IsDestroyed) { _scratch.Add(source); continue; }
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _scratch.Add(source);
        }
        foreach (var s in _scratch) StopVoice(s);

        _scratch.Clear();
        foreach (var (source, list) in _oneShots)
        {
            ReapOneShots(list);
            if (list.Count == 0 || source.GameObject.IsDestroyed) _scratch.Add(source);
        }
        foreach (var s in _scratch) Stop(s);
    }

    /// <summary>True when the clip's samples exist; otherwise they are set to be made on a worker thread.</summary>
    private bool IsMade(AudioClip clip)
    {
        if (clip.IsMade) return true;
        if (!_making.ContainsKey(clip)) _making[clip] = Task.Run(() => _ = clip.Samples);
        return false;
    }

    private void StartWaiting()
    {
        var now = Environment.TickCount64;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var w = _waiting[i];
            var gone = w.Source.GameObject.IsDestroyed || !w.Source.IsActiveAndEnabled;
            var late = w.OneShot && now - w.AskedAt > OneShotPatienceMs;
            if (!gone && !late && !w.Clip.IsMade)
            {
                if (_making.TryGetValue(w.Clip, out var task) && task.IsFaulted)
                {
                    _log.Line($"Could not make the sound '{w.Clip.Name}': {task.Exception?.GetBaseException().Message}");
                    _making.Remove(w.Clip);
                    gone = true;
                }
                else continue;
            }
            _waiting.RemoveAt(i--);
            if (gone || late) continue;
            if (w.OneShot) PlayOneShot(w.Source, w.Clip, w.Volume, w.Pitch);
            else
            {
                Play(w.Source, w.Clip, w.Loop, w.Volume, w.Pitch);
                if (w.Paused) Pause(w.Source);
            }
        }
    }

    private IEnumerable<Voice> VoicesOf(AudioSource source)
    {
        if (_main.TryGetValue(source, out var v)) yield return v;
        if (_oneShots.TryGetValue(source, out var list))
            foreach (var o in list) yield return o;
    }

    private void Start(Voice voice, float volume, float pitch)
    {
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f));
        Raylib.SetSoundPitch(voice.Alias, Pitch(pitch));
        Raylib.PlaySound(voice.Alias);
    }

    private static float Pitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(MathF.Abs(pitch), 0.05f, 8f) : 1f;

    private void StopVoice(AudioSource source)
    {
        if (!_main.Remove(source, out var v)) return;
        Raylib.StopSound(v.Alias);
        Release(v);
    }

    private void ReapOneShots(List<Voice> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var v = list[i];
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            list.RemoveAt(i);
            Release(v);
        }
    }

    private Sound? TakeAlias(AudioClip clip)
    {
        var sound = SoundOf(clip);
        if (sound == null) return null;
        if (_freeAliases.TryGetValue(clip, out var free) && free.Count > 0)
        {
            var a = free[^1];
            free.RemoveAt(free.Count - 1);
            return a;
        }
        return Raylib.LoadSoundAlias(sound.Value);
    }

    private void Release(Voice v)
    {
        if (!_freeAliases.TryGetValue(v.Clip, out var free)) _freeAliases[v.Clip] = free = new List<Sound>();
        free.Add(v.Alias);
    }

    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        if (clip.SampleCount == 0 || clip.SampleRate <= 0) return null;
        var pcm = SampleConversion.ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            // Raylib copies the samples into the sound, so the wave can point at our own array.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(s))
        {
            _log.Line($"Could not load the sound '{clip.Name}'.");
            return null;
        }
        _sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (!IsReady) return;
        var aliases = _main.Values.Concat(_oneShots.Values.SelectMany(l => l)).Select(v => v.Alias)
            .Concat(_freeAliases.Values.SelectMany(l => l));
        foreach (var a in aliases)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
        }
        _main.Clear();
        _oneShots.Clear();
        _freeAliases.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
