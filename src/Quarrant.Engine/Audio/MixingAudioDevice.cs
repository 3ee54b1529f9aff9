using System.Runtime.InteropServices;
using Quarrant.Engine.Services;

namespace Quarrant.Engine.Audio;

/// <summary>
/// A sound device that mixes in software: every sound of the run is summed into one mono stream at
/// <see cref="SampleRate"/>, the music bus and the effects bus each at the gain the player set, which a
/// host plays (the window's sound card pulls it with <see cref="Render"/> from its own thread) or records
/// (<see cref="Recording"/>, rendered as the run's real time goes by, to measure what a run sounds like).
/// </summary>
/// <remarks>
/// Loops are exact to the sample at any frame rate: a looping clip reads on from its last sample to its
/// first inside the mix. Nothing is cut off in the middle of a wave: a stop, a pause, a replaced or a
/// destroyed source's sound fades out over <see cref="AudioFade.Seconds"/>, a resumed sound fades back in,
/// and the buses glide to a new gain over <see cref="AudioMix.GlideSeconds"/>. A source that
/// <see cref="AudioSource.ducks"/> a bus brings it down while its sounds play and lets it back up
/// afterwards. One-shots of one clip and pitch started in the same frame sound as one voice, louder up to
/// full volume (identical waves on top of each other would only clip), and at most
/// <see cref="MaxVoicesPerClip"/> voices of a clip sound at once.
/// A clip whose samples are not made yet is made, on a worker thread when the device is asked to (the
/// window's, so the frame never waits) or at once otherwise; a sound asked for meanwhile starts when its clip
/// is ready, a one-shot only if that is within <see cref="OneShotPatienceMs"/>.
/// </remarks>
public sealed class MixingAudioDevice : IAudioDevice
{
    public const int SampleRate = AudioClip.DefaultSampleRate;
    public const int MaxVoicesPerClip = 8;
    /// <summary>A one-shot whose clip takes longer than this to make is dropped: it would sound too late.</summary>
    public const int OneShotPatienceMs = 300;
    /// <summary>Seconds a ducked bus takes to go down, and to come back up after the sound that ducked it.</summary>
    public const float DuckDownSeconds = 0.05f, DuckUpSeconds = 0.5f;

    private const int Block = 256;
    private const float SecondsPerSample = 1f / SampleRate;
    private static readonly float Glide = 1f / (AudioMix.GlideSeconds * SampleRate);

    private readonly object _lock = new();
    private readonly List<MixerVoice> _voices = new();
    private readonly Dictionary<AudioSource, MixerVoice> _main = new(ReferenceEqualityComparer.Instance);
    private readonly List<Waiting> _waiting = new();
    private readonly Dictionary<AudioClip, Task> _making = new(ReferenceEqualityComparer.Instance);
    private readonly List<VoiceStart> _starts = new();
    private readonly List<AudioSource> _scratch = new();
    private readonly bool _makeOnWorker;
    private readonly ILog? _log;
    private readonly List<float>? _recording;
    private readonly float[] _music = new float[Block], _effects = new float[Block];
    private readonly BusLevel[] _buses = { new(), new() };
    private long _updates, _serial;
    private bool _mixSeen;
    private double _realtime;

    /// <summary>A sound asked for before its clip was made; it starts when the clip is ready.</summary>
    private sealed class Waiting
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public bool OneShot, Loop, Paused;
        public float Volume, Pitch;
        public long AskedAt;
    }

    /// <summary>A bus's gain on its way to the mix's, and its ducking.</summary>
    private sealed class BusLevel
    {
        public float Gain = 1f, Target = 1f, Duck = 1f;
    }

    /// <summary>A sound that started: its clip, the run's real time, its gain, pitch and bus.</summary>
    public readonly record struct VoiceStart(string Clip, double Time, float Volume, float Pitch, AudioBus Bus);

    /// <param name="log">Where a clip that could not be made is reported.</param>
    /// <param name="makeOnWorker">Make clips on a worker thread, so nothing waits for them (a device that plays live).</param>
    /// <param name="record">Keep what is mixed: every <see cref="Update"/> renders up to the run's real time.</param>
    public MixingAudioDevice(ILog? log = null, bool makeOnWorker = false, bool record = false)
    {
        _log = log;
        _makeOnWorker = makeOnWorker;
        if (record) _recording = new List<float>();
    }

    public bool IsAudible => true;

    /// <summary>What has been mixed so far, when recording.</summary>
    public ReadOnlySpan<float> Recording => _recording == null ? default : CollectionsMarshal.AsSpan(_recording);

    /// <summary>Every sound started, in order, when recording (game thread only).</summary>
    public IReadOnlyList<VoiceStart> Starts => _starts;

    /// <summary>Where the mix's gentle limit begins: a sum louder than this is bent smoothly under full scale.</summary>
    public const float LimitFrom = 0.8f;

    /// <summary>Samples of the mix that were louder than <see cref="LimitFrom"/> and were bent under full scale.</summary>
    public long LimitedSamples { get; private set; }

    /// <summary>Samples of the mix that would have gone past full scale without the limit.</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>Voices sounding or fading now.</summary>
    public int VoiceCount { get { lock (_lock) return _voices.Count; } }

    /// <summary>The gain a bus is heard at now, its ducking included.</summary>
    public float BusGain(AudioBus bus)
    {
        lock (_lock) return _buses[(int)bus].Gain * _buses[(int)bus].Duck;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        lock (_lock)
        {
            if (_waiting.Count > 0) _waiting.RemoveAll(w => w.Source == source && !w.OneShot);
            if (_main.Remove(source, out var old)) StopVoice(old);
            if (!Ready(clip))
            {
                _waiting.Add(new Waiting { Source = source, Clip = clip, Loop = loop, Volume = volume, Pitch = pitch, AskedAt = Environment.TickCount64 });
                return;
            }
            var voice = NewVoice(source, clip, volume, pitch, oneShot: false);
            voice.Loop = loop;
            _main[source] = voice;
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        lock (_lock)
        {
            if (!Ready(clip))
            {
                _waiting.Add(new Waiting { Source = source, Clip = clip, OneShot = true, Volume = volume, Pitch = pitch, AskedAt = Environment.TickCount64 });
                return;
            }
            var pace = Pace(clip, pitch);
            MixerVoice? oldest = null;
            var ofClip = 0;
            foreach (var v in _voices)
            {
                if (!ReferenceEquals(v.Clip, clip) || !v.OneShot || v.Stopping || v.Finished) continue;
                if (v.Source == source && v.StartedInUpdate == _updates && v.Pace == pace && !v.Paused && !v.Pausing)
                {
                    v.Volume = v.TargetVolume = Math.Min(1f, v.TargetVolume + Level(volume));
                    return;
                }
                ofClip++;
                if (oldest == null || v.Serial < oldest.Serial) oldest = v;
            }
            if (ofClip >= MaxVoicesPerClip && oldest != null) StopVoice(oldest);
            NewVoice(source, clip, volume, pitch, oneShot: true);
        }
    }

    public void Pause(AudioSource source)
    {
        lock (_lock)
        {
            foreach (var w in _waiting) if (w.Source == source) w.Paused = true;
            foreach (var v in _voices)
            {
                if (v.Source != source || v.Paused || v.Stopping || v.Finished) continue;
                if (v.Unheard)
                {
                    v.Paused = true;
                    v.Pausing = false;
                    v.Fade = new AudioFade(0f);
                    continue;
                }
                v.Pausing = true;
                v.Fade.FadeTo(0f);
            }
        }
    }

    public void Resume(AudioSource source)
    {
        lock (_lock)
        {
            foreach (var w in _waiting) if (w.Source == source) w.Paused = false;
            foreach (var v in _voices)
            {
                if (v.Source != source || v.Stopping || v.Finished) continue;
                if (v.Paused)
                {
                    v.Paused = false;
                    v.Fade = new AudioFade(0f);
                }
                v.Pausing = false;
                v.Fade.FadeTo(1f);
            }
        }
    }

    public void Stop(AudioSource source)
    {
        lock (_lock)
        {
            if (_waiting.Count > 0) _waiting.RemoveAll(w => w.Source == source);
            _main.Remove(source);
            foreach (var v in _voices)
                if (v.Source == source) StopVoice(v);
        }
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        lock (_lock)
        {
            foreach (var w in _waiting) if (w.Source == source && !w.OneShot) w.Pitch = pitch;
            if (_main.TryGetValue(source, out var v)) v.Pace = Pace(v.Clip, pitch);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        lock (_lock)
        {
            foreach (var w in _waiting) if (w.Source == source && !w.OneShot) w.Volume = volume;
            if (_main.TryGetValue(source, out var v)) v.TargetVolume = Level(volume);
        }
    }

    /// <summary>Follows the mix's gains, starts sounds whose clips are ready, lets destroyed sources' sounds fade, and records up to <paramref name="realtime"/>.</summary>
    public void Update(AudioMix mix, double realtime)
    {
        lock (_lock)
        {
            _realtime = realtime;
            for (var b = 0; b < _buses.Length; b++)
            {
                _buses[b].Target = mix.Gain((AudioBus)b);
                if (!_mixSeen) _buses[b].Gain = _buses[b].Target;
            }
            _mixSeen = true;
            foreach (var v in _voices)
                if (!v.Stopping && !v.Finished && v.Source.GameObject.IsDestroyed) StopVoice(v);
            foreach (var (source, v) in _main)
                if (v.Finished || v.Stopping) _scratch.Add(source);
            foreach (var s in _scratch) _main.Remove(s);
            _scratch.Clear();
            if (_waiting.Count > 0) StartWaiting();
            _updates++;
        }
        if (_recording == null) return;
        var due = (long)Math.Round(realtime * SampleRate) - _recording.Count;
        if (due <= 0) return;
        var from = _recording.Count;
        CollectionsMarshal.SetCount(_recording, from + (int)due);
        Render(CollectionsMarshal.AsSpan(_recording).Slice(from));
    }

    /// <summary>Mixes the next <c>output.Length</c> samples of every sound into <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        lock (_lock)
        {
            for (var done = 0; done < output.Length;)
            {
                var n = Math.Min(Block, output.Length - done);
                RenderBlock(output.Slice(done, n));
                done += n;
            }
        }
    }

    private void RenderBlock(Span<float> output)
    {
        var n = output.Length;
        var music = _music.AsSpan(0, n);
        var effects = _effects.AsSpan(0, n);
        music.Clear();
        effects.Clear();
        float musicDuck = 1f, effectsDuck = 1f;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Ducks is { } ducked && v.Live)
            {
                if (ducked == AudioBus.Music) musicDuck = Math.Min(musicDuck, v.DuckLevel);
                else effectsDuck = Math.Min(effectsDuck, v.DuckLevel);
            }
            v.MixInto(v.Bus == AudioBus.Music ? music : effects, n, SecondsPerSample, Glide);
        }
        _voices.RemoveAll(v => v.Finished);

        var m = _buses[(int)AudioBus.Music];
        var e = _buses[(int)AudioBus.Effects];
        for (var i = 0; i < n; i++)
        {
            Approach(m, musicDuck);
            Approach(e, effectsDuck);
            var x = music[i] * m.Gain * m.Duck + effects[i] * e.Gain * e.Duck;
            output[i] = Math.Abs(x) <= LimitFrom ? x : Limit(x);
        }
    }

    /// <summary>
    /// A sum of sounds louder than <see cref="LimitFrom"/> (several at one moment over a tune) bent smoothly
    /// toward full scale, never past it: a sum that would clip is rounded off instead of cut.
    /// </summary>
    private float Limit(float x)
    {
        LimitedSamples++;
        if (Math.Abs(x) > 1f) ClippedSamples++;
        const float room = 1f - LimitFrom;
        var over = Math.Abs(x) - LimitFrom;
        return MathF.CopySign(LimitFrom + room * MathF.Tanh(over / room), x);
    }

    private static readonly float DuckDown = 1f / (DuckDownSeconds * SampleRate), DuckUp = 1f / (DuckUpSeconds * SampleRate);

    private static void Approach(BusLevel bus, float duck)
    {
        if (bus.Gain != bus.Target)
            bus.Gain = bus.Gain < bus.Target ? Math.Min(bus.Target, bus.Gain + Glide) : Math.Max(bus.Target, bus.Gain - Glide);
        if (bus.Duck != duck)
            bus.Duck = bus.Duck > duck ? Math.Max(duck, bus.Duck - DuckDown) : Math.Min(duck, bus.Duck + DuckUp);
    }

    /// <summary>True when the clip's samples exist, or were made now; otherwise they are set to be made on a worker.</summary>
    private bool Ready(AudioClip clip)
    {
        if (clip.IsMade) return true;
        if (!_makeOnWorker)
        {
            _ = clip.Samples;
            return true;
        }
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
                    _log?.Line($"Could not make the sound '{w.Clip.Name}': {task.Exception?.GetBaseException().Message}");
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

    private MixerVoice NewVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool oneShot)
    {
        var level = Level(volume);
        var voice = new MixerVoice
        {
            Source = source,
            Clip = clip,
            Samples = clip.Samples,
            OneShot = oneShot,
            Bus = source.output,
            Ducks = source.ducks,
            DuckLevel = Level(source.duckLevel),
            Volume = level,
            TargetVolume = level,
            Pace = Pace(clip, pitch),
            StartedInUpdate = _updates,
            Serial = ++_serial,
        };
        _voices.Add(voice);
        if (_recording != null) _starts.Add(new VoiceStart(clip.Name, _realtime, level, pitch, source.output));
        return voice;
    }

    /// <summary>Lets a voice die away and then end; one that is silent already (paused, or not heard yet) ends at once.</summary>
    private static void StopVoice(MixerVoice v)
    {
        if (v.Finished) return;
        if (v.Paused || v.Unheard)
        {
            v.Finished = true;
            return;
        }
        v.Pausing = false;
        v.Stopping = true;
        v.Fade.FadeTo(0f);
    }

    private static float Level(float volume) => Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);

    private static double Pace(AudioClip clip, float pitch)
    {
        var p = float.IsFinite(pitch) ? Math.Clamp(MathF.Abs(pitch), 0.05f, 8f) : 1f;
        return p * (clip.SampleRate > 0 ? clip.SampleRate : SampleRate) / (double)SampleRate;
    }
}
