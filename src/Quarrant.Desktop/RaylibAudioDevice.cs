using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>
/// Plays the game's sounds through raylib: the game's own mixer (<see cref="MixingAudioDevice"/>) sums every
/// sound, and one raylib audio stream plays the mix, pulling each stretch of samples from the mixer on the
/// sound library's own thread as the sound card needs it. So loops are exact to the sample and gains change
/// smoothly whatever the frame rate, and a slow frame never starves the sound card. Clips are made on a worker
/// thread and start as soon as they are ready, so the frame never waits for one. Without a sound device (a
/// machine with no sound card) the sound library is never started, nothing is made, and one line says so.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const string SilentLine = "No sound device; the game runs silent.";

    /// <summary>The mixer the sound library's thread pulls from (one sound device a process).</summary>
    private static volatile MixingAudioDevice? _feeding;

    private readonly ILog _log;
    private readonly MixingAudioDevice? _mixer;
    private AudioStream _stream;
    private bool _closed;
    private bool _reported;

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
                if (Raylib.IsAudioDeviceReady()) _mixer = OpenStream(log);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _mixer = null;
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
        if (reportSilence) ReportSilence();
    }

    private MixingAudioDevice? OpenStream(ILog log)
    {
        _stream = Raylib.LoadAudioStream((uint)MixingAudioDevice.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        var mixer = new MixingAudioDevice(log, makeOnWorker: true);
        _feeding = mixer;
        Raylib.SetAudioStreamCallback(_stream, &Feed);
        Raylib.PlayAudioStream(_stream);
        return mixer;
    }

    /// <summary>Called by the sound library's thread for the next samples of the stream (32-bit float, mono).</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Feed(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (_feeding is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the sound library's thread: a fault is heard as a moment of silence.
            output.Clear();
        }
    }

    /// <summary>Says, once, that the game runs silent when there is no sound device.</summary>
    public void ReportSilence()
    {
        if (_reported) return;
        _reported = true;
        if (!IsReady) _log.Line(SilentLine);
    }

    /// <summary>A sound device is open and sounds are played.</summary>
    public bool IsReady => _mixer != null;

    public bool IsAudible => IsReady;

    private MixingAudioDevice? Mixer => _closed ? null : _mixer;

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) => Mixer?.Play(source, clip, loop, volume, pitch);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => Mixer?.PlayOneShot(source, clip, volume, pitch);
    public void Pause(AudioSource source) => Mixer?.Pause(source);
    public void Resume(AudioSource source) => Mixer?.Resume(source);
    public void Stop(AudioSource source) => Mixer?.Stop(source);
    public void SetPitch(AudioSource source, float pitch) => Mixer?.SetPitch(source, pitch);
    public void SetVolume(AudioSource source, float volume) => Mixer?.SetVolume(source, volume);
    public void Update(AudioMix mix, double realtime) => Mixer?.Update(mix, realtime);

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_mixer == null) return;
        // Once the stream is unloaded the sound library's thread no longer calls in.
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _feeding = null;
        Raylib.CloseAudioDevice();
    }
}
