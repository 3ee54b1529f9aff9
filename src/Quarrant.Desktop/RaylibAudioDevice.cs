using System.Diagnostics;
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
/// <remarks>
/// Nothing is ever cut off in the middle of a wave, which would click: a stop, a pause, a replaced or a
/// destroyed source's sound fades out over <see cref="AudioFade.Seconds"/> first, and a resumed sound fades
/// back in (see <see cref="AudioFade"/>). Sounds start at their first sample, where every clip of the
/// game is silent, so a start needs no fade. One-shots of one clip started in the same frame sound as one
/// voice, louder up to full volume: identical waves on top of each other would only clip.
/// </remarks>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Most one-shots of one clip heard at once; a further one takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public required Sound Alias;
        public bool Loop;
        /// <summary>The volume asked for, before the fade.</summary>
        public float Volume;
        public AudioFade Fade = new(1f);
        /// <summary>Paused in raylib: silent, waiting to resume.</summary>
        public bool Paused;
        /// <summary>Fading out toward a pause.</summary>
        public bool Pausing;
        public long Started;
        /// <summary>The device update during whose frame the voice started.</summary>
        public long StartedInUpdate;
    }

    private readonly ILog _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<Sound>> _freeAliases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _main = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, List<Voice>> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _fadingOut = new();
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
    public const string SilentLine = "No sound device; the game runs silent.";
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastUpdate;
    private long _started;
    private long _updates;
    private bool _closed;

    /// <param name="hasDevice">Whether there is anywhere to play (by default, <see cref="SoundDeviceProbe"/> looks).</param>
    /// <param name="reportSilence">Say at once when there is no sound device; otherwise <see cref="ReportSilence"/> says it.</param>
    public RaylibAudioDevice(ILog log, Func<bool>? hasDevice = null, bool reportSilence = true)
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
        if (reportSilence) ReportSilence();
    }

    private bool _reported;

    /// <summary>Says, once, that the game runs silent when there is no sound device.</summary>
    public void ReportSilence()
    {
        if (_reported) return;
        _reported = true;
        if (!IsReady) _log.Line(SilentLine);
    }

    /// <summary>A sound device is open and sounds are played.</summary>
    public bool IsReady { get; }

    public bool IsAudible => IsReady;

    private bool Off => !IsReady || _closed;

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (Off) return;
        if (_waiting.Count > 0) _waiting.RemoveAll(w => w.Source == source && !w.OneShot);
        if (!IsMade(clip))
        {
            if (_main.Remove(source, out var replaced)) FadeOut(replaced);
            _waiting.Add(new Waiting { Source = source, Clip = clip, Loop = loop, Volume = volume, Pitch = pitch, AskedAt = Environment.TickCount64 });
            return;
        }
        if (_main.Remove(source, out var old)) FadeOut(old);
        var voice = NewVoice(clip, volume, pitch);
        if (voice == null) return;
        voice.Loop = loop;
        _main[source] = voice;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (Off) return;
        if (!IsMade(clip))
        {
            _waiting.Add(new Waiting { Source = source, Clip = clip, OneShot = true, Volume = volume, Pitch = pitch, AskedAt = Environment.TickCount64 });
            return;
        }
        if (!_oneShots.TryGetValue(source, out var list)) _oneShots[source] = list = new List<Voice>();
        ReapOneShots(list);
        foreach (var v in list)
        {
            if (!ReferenceEquals(v.Clip, clip) || v.StartedInUpdate != _updates || v.Paused) continue;
            v.Volume = Math.Min(1f, v.Volume + Volume(volume));
            Apply(v);
            return;
        }
        var playingOfClip = _oneShots.Values.SelectMany(l => l).Where(v => ReferenceEquals(v.Clip, clip)).ToList();
        if (playingOfClip.Count >= MaxVoicesPerClip)
        {
            var oldest = playingOfClip.MinBy(v => v.Started)!;
            foreach (var l in _oneShots.Values) l.Remove(oldest);
            FadeOut(oldest);
        }
        var voice = NewVoice(clip, volume, pitch);
        if (voice != null) list.Add(voice);
    }

    public void Pause(AudioSource source)
    {
        foreach (var w in _waiting) if (w.Source == source) w.Paused = true;
        foreach (var v in VoicesOf(source))
        {
            if (v.Paused) continue;
            if (v.StartedInUpdate == _updates)
            {
                // Not heard yet beyond its silent first samples: nothing to fade.
                Raylib.PauseSound(v.Alias);
                v.Paused = true;
                v.Pausing = false;
                v.Fade = new AudioFade(0f);
                continue;
            }
            v.Pausing = true;
            v.Fade.FadeTo(0f);
        }
    }

    public void Resume(AudioSource source)
    {
        foreach (var w in _waiting) if (w.Source == source) w.Paused = false;
        foreach (var v in VoicesOf(source))
        {
            if (v.Paused)
            {
                v.Paused = false;
                v.Fade = new AudioFade(0f);
                Apply(v);
                Raylib.ResumeSound(v.Alias);
            }
            v.Pausing = false;
            v.Fade.FadeTo(1f);
        }
    }

    public void Stop(AudioSource source)
    {
        if (_waiting.Count > 0) _waiting.RemoveAll(w => w.Source == source);
        if (_main.Remove(source, out var v)) FadeOut(v);
        if (_oneShots.Remove(source, out var list))
            foreach (var o in list) FadeOut(o);
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        foreach (var w in _waiting) if (w.Source == source && !w.OneShot) w.Pitch = pitch;
        if (_main.TryGetValue(source, out var v)) Raylib.SetSoundPitch(v.Alias, Pitch(pitch));
    }

    /// <summary>Moves the fades on, starts looping sounds over when they end, and lets go of voices that are done.</summary>
    public void Update()
    {
        if (Off) return;
        if (_waiting.Count > 0) StartWaiting();
        var now = _clock.Elapsed.TotalSeconds;
        var dt = (float)(now - _lastUpdate);
        _lastUpdate = now;

        _scratch.Clear();
        foreach (var (source, v) in _main)
        {
            if (source.GameObject.IsDestroyed) { _scratch.Add(source); continue; }
            StepFade(v, dt);
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _scratch.Add(source);
        }
        foreach (var s in _scratch)
            if (_main.Remove(s, out var done)) FadeOut(done);

        _scratch.Clear();
        foreach (var (source, list) in _oneShots)
        {
            foreach (var v in list) StepFade(v, dt);
            ReapOneShots(list);
            if (list.Count == 0 || source.GameObject.IsDestroyed) _scratch.Add(source);
        }
        foreach (var s in _scratch) Stop(s);

        for (var i = _fadingOut.Count - 1; i >= 0; i--)
        {
            var v = _fadingOut[i];
            var silent = v.Fade.Step(dt) || !Raylib.IsSoundPlaying(v.Alias);
            Apply(v);
            if (!silent) continue;
            Raylib.StopSound(v.Alias);
            _fadingOut.RemoveAt(i);
            Release(v);
        }
        _updates++;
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

    private void StepFade(Voice v, float dt)
    {
        if (v.Paused || v.Fade.IsSettled) return;
        var there = v.Fade.Step(dt);
        Apply(v);
        if (there && v.Pausing)
        {
            Raylib.PauseSound(v.Alias);
            v.Paused = true;
            v.Pausing = false;
        }
    }

    /// <summary>Lets a voice die away and then stop; a paused one is silent already and stops at once.</summary>
    private void FadeOut(Voice v)
    {
        if (v.Paused || v.StartedInUpdate == _updates)
        {
            Raylib.StopSound(v.Alias);
            Release(v);
            return;
        }
        v.Pausing = false;
        v.Fade.FadeTo(0f);
        _fadingOut.Add(v);
    }

    private Voice? NewVoice(AudioClip clip, float volume, float pitch)
    {
        var alias = TakeAlias(clip);
        if (alias == null) return null;
        var voice = new Voice { Clip = clip, Alias = alias.Value, Volume = Volume(volume), Started = ++_started, StartedInUpdate = _updates };
        Apply(voice);
        Raylib.SetSoundPitch(voice.Alias, Pitch(pitch));
        Raylib.PlaySound(voice.Alias);
        return voice;
    }

    private IEnumerable<Voice> VoicesOf(AudioSource source)
    {
        if (_main.TryGetValue(source, out var v)) yield return v;
        if (_oneShots.TryGetValue(source, out var list))
            foreach (var o in list) yield return o;
    }

    private static void Apply(Voice v) => Raylib.SetSoundVolume(v.Alias, v.Volume * v.Fade.Gain);

    private static float Volume(float volume) => Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);

    private static float Pitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(MathF.Abs(pitch), 0.05f, 8f) : 1f;

    private void ReapOneShots(List<Voice> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var v = list[i];
            if (v.Paused || v.Pausing || Raylib.IsSoundPlaying(v.Alias)) continue;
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
        var aliases = _main.Values.Concat(_oneShots.Values.SelectMany(l => l)).Concat(_fadingOut).Select(v => v.Alias)
            .Concat(_freeAliases.Values.SelectMany(l => l));
        foreach (var a in aliases)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
        }
        _main.Clear();
        _oneShots.Clear();
        _fadingOut.Clear();
        _freeAliases.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
