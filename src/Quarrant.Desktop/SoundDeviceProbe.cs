using System.Runtime.InteropServices;

namespace Quarrant.Desktop;

/// <summary>
/// Looks for somewhere to play sound before the sound library is started, because on Linux a machine
/// without a sound card makes the library's ALSA back end print dozens of lines of its own errors.
/// A sound server's socket, a playback device node or an ALSA configuration of one's own counts as a
/// place to play; anything else means no sound device. Other systems always have one to try.
/// </summary>
public static class SoundDeviceProbe
{
    /// <summary>What the probe looks at, so tests can hand in a made-up machine.</summary>
    public sealed record Machine(Func<string, string?> Environment, Func<string, bool> FileExists, Func<string, IEnumerable<string>> ListDirectory);

    public static readonly Machine ThisMachine = new(
        System.Environment.GetEnvironmentVariable,
        // File.Exists is true for sockets and device nodes too: anything that is not a directory.
        path => File.Exists(path) || Directory.Exists(path),
        path =>
        {
            try { return Directory.Exists(path) ? Directory.EnumerateFileSystemEntries(path).Select(Path.GetFileName).OfType<string>().ToArray() : Array.Empty<string>(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
        });

    public static bool HasPlaybackDevice() => !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || HasPlaybackDevice(ThisMachine);

    public static bool HasPlaybackDevice(Machine machine)
    {
        // A sound server (PulseAudio, or PipeWire in its place) plays wherever the desktop sends sound.
        if (!string.IsNullOrEmpty(machine.Environment("PULSE_SERVER"))) return true;
        var runtime = machine.Environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (machine.FileExists(Path.Combine(runtime, "pulse", "native")) || machine.FileExists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // A sound card with a playback device: /dev/snd/pcmC<card>D<device>p.
        foreach (var name in machine.ListDirectory("/dev/snd"))
            if (name.StartsWith("pcmC", StringComparison.Ordinal) && name.EndsWith('p')) return true;
        // ALSA set up by hand may send sound somewhere else (a plug-in, another machine).
        if (machine.FileExists("/etc/asound.conf")) return true;
        var home = machine.Environment("HOME");
        return !string.IsNullOrEmpty(home) && machine.FileExists(Path.Combine(home, ".asoundrc"));
    }

    // ---------------------------------------------------------------- quieting ALSA

    private static bool _quieted;

    /// <summary>
    /// Keeps ALSA from printing its own errors: they are for its developers, and the game says in one
    /// line what the player needs to know. Does nothing where there is no ALSA.
    /// </summary>
    public static unsafe void QuietAlsa()
    {
        if (_quieted || !OperatingSystem.IsLinux()) return;
        _quieted = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&IgnoreAlsaError);
    }

    // ALSA calls this with a format and its arguments after them; they are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }
}
