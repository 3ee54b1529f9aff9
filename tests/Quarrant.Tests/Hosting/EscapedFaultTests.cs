/*
 * Checks how a headless run ends when an exception escapes the game loop. BreakingAudio is passed
 * to HeadlessHost.Run as the sound device and throws from Update after a set number of calls, well
 * before the requested frames are done. The run must then return GameSession.FaultExitCode and log
 * a single line, and write the dump if one was asked for.
 */
using System.Text.Json;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

public class EscapedFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-fault-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A sound device that breaks down after some frames: a fault outside the game's code, which the loop does not keep.</summary>
    private sealed class BreakingAudio(int frames) : IAudioDevice
    {
        private int _updates;
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void SetPitch(AudioSource source, float pitch) { }
        public void SetVolume(AudioSource source, float volume) { }
        public void Update(AudioMix mix, double realtime)
        {
            // The count goes up before the comparison, so with frames at 10 the first ten calls
            // pass and the eleventh throws.
            if (++_updates > frames) throw new IOException("the sound device went away");
        }
    }

    [Fact]
    public void A_fault_that_escapes_the_loop_ends_the_run_with_one_line_the_dump_and_a_fault_exit_code()
    {
        var dump = Path.Combine(_dir, "dump.json");
        var settings = Path.Combine(_dir, "settings.json");
        // An empty settings object named explicitly keeps the run from depending on settings found
        // on the machine.
        File.WriteAllText(settings, "{}");
        var log = new MemoryLog();
        var code = HeadlessHost.Run(new HostOptions
        {
            Headless = true,
            DataDir = Path.Combine(_dir, "data"),
            SettingsFile = settings,
            Seed = 2,
            Frames = 100,
            DumpFile = dump,
        }, log, new BreakingAudio(10));

        Assert.Equal(GameSession.FaultExitCode, code);
        // Assert.Single fails on a second matching line, so the stop must be reported once, and it
        // returns the line for the exact comparison below.
        var line = Assert.Single(log.Lines, l => l.StartsWith("quarrant: the game stopped", StringComparison.Ordinal));
        Assert.Equal("quarrant: the game stopped on an error in frame 10 (scene 'Main Scene'): IOException: the sound device went away", line);
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        // The dump agrees with the log line on frame 10, far short of the 100 asked for, so it was
        // written after the fault and not at a normal end.
        Assert.Equal(10, root.GetProperty("frame").GetInt32());
        Assert.Contains("the sound device went away", root.GetProperty("fault").GetString());
        // The scene's objects are still written after the fault, so the dump shows the state the
        // game stopped in.
        Assert.True(root.GetProperty("objects").GetArrayLength() > 0);
    }

    [Fact]
    public void Without_a_dump_asked_for_the_run_still_ends_with_the_fault_exit_code()
    {
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{}");
        var log = new MemoryLog();
        // No DumpFile is set, and the fourth update throws, long before the 50 frames are over.
        var code = HeadlessHost.Run(new HostOptions { Headless = true, DataDir = Path.Combine(_dir, "data"), SettingsFile = settings, Frames = 50 },
            log, new BreakingAudio(3));
        Assert.Equal(GameSession.FaultExitCode, code);
        Assert.Single(log.Lines, l => l.Contains("the game stopped"));
    }
}
