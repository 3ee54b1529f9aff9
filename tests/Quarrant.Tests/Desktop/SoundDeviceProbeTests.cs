/*
 * Feeds the playback probe an invented machine, so the answers don't depend on the sound hardware
 * or setup of the computer running the tests.
 */
using Quarrant.Desktop;

namespace Quarrant.Tests.Desktop;

/// <summary>Whether there is anywhere to play, decided before the sound library is started (which would print ALSA's errors).</summary>
public sealed class SoundDeviceProbeTests
{
    /// <summary>
    /// The three lambdas stand for environment variables, file existence and directory listing. An
    /// argument left out means nothing of that kind exists, and only /dev/snd ever lists entries.
    /// </summary>
    private static bool Probe(Dictionary<string, string>? env = null, string[]? files = null, string[]? dev = null) =>
        SoundDeviceProbe.HasPlaybackDevice(new SoundDeviceProbe.Machine(
            name => env != null && env.TryGetValue(name, out var v) ? v : null,
            path => files?.Contains(path) == true,
            path => path == "/dev/snd" ? dev ?? Array.Empty<string>() : Array.Empty<string>()));

    [Fact]
    public void A_machine_without_a_card_a_server_or_an_alsa_setup_has_no_device() =>
        Assert.False(Probe(new() { ["HOME"] = "/home/p", ["XDG_RUNTIME_DIR"] = "/run/user/1" }, dev: new[] { "controlC0", "timer", "seq" }));

    /// <summary>
    /// ALSA names a PCM node by card and device, with a final p for playback and c for capture.
    /// </summary>
    [Theory]
    [InlineData("pcmC0D0p")]
    [InlineData("pcmC1D3p")]
    public void A_sound_card_with_a_playback_device_counts(string node) =>
        Assert.True(Probe(dev: new[] { "controlC0", node }));

    [Fact]
    public void A_capture_only_device_does_not_count() =>
        Assert.False(Probe(dev: new[] { "controlC0", "pcmC0D0c" }));

    /// <summary>
    /// Two of these paths lie under XDG_RUNTIME_DIR and one under HOME, so both variables are set
    /// to match.
    /// </summary>
    [Theory]
    [InlineData("/run/user/1/pulse/native")]
    [InlineData("/run/user/1/pipewire-0")]
    [InlineData("/etc/asound.conf")]
    [InlineData("/home/p/.asoundrc")]
    public void A_sound_server_or_an_alsa_configuration_counts(string file) =>
        Assert.True(Probe(new() { ["HOME"] = "/home/p", ["XDG_RUNTIME_DIR"] = "/run/user/1" }, files: new[] { file }));

    /// <summary>
    /// The variable alone is enough, with no file or device present.
    /// </summary>
    [Fact]
    public void A_named_sound_server_counts() =>
        Assert.True(Probe(new() { ["PULSE_SERVER"] = "tcp:speakers.local" }));
}
