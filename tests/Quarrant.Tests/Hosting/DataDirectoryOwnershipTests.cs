/*
 * Checks that one process-wide or session-wide holder at a time owns a data directory, and how the
 * default directory is chosen. The first tests take DataDirectoryLock directly; the session tests
 * go through HeadlessHost.StartSession, which refuses with an OptionsError while another session
 * holds the directory. Disposing a holder is what frees it, so the order of the using blocks
 * carries the meaning of these tests.
 */
using Quarrant.Engine.Storage;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

public sealed class DataDirectoryOwnershipTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-owner-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void One_holder_at_a_time_and_the_directory_is_free_again_once_it_lets_go()
    {
        using (var first = DataDirectoryLock.Acquire(_dir))
        {
            Assert.Equal(DataDirectoryClaim.Owned, first.Claim);
            // Tried while the first is still held. A refused claim is returned as an object, not
            // thrown, and is disposed like any other.
            using var second = DataDirectoryLock.Acquire(_dir);
            Assert.Equal(DataDirectoryClaim.InUse, second.Claim);
        }
        using var third = DataDirectoryLock.Acquire(_dir);
        Assert.Equal(DataDirectoryClaim.Owned, third.Claim);
        Assert.True(File.Exists(Path.Combine(_dir, DataDirectoryLock.FileName)));
    }

    [Fact]
    public void A_directory_where_no_lock_can_be_made_is_unavailable_not_in_use()
    {
        // No directory can be made below a regular file, so this fails on each platform without
        // touching permissions.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "in the way");
        using var claim = DataDirectoryLock.Acquire(Path.Combine(blocker, "quarrant"));
        Assert.Equal(DataDirectoryClaim.Unavailable, claim.Claim);
        Assert.NotEmpty(claim.Problem);
    }

    [Fact]
    public void A_second_session_on_the_same_directory_stops_before_touching_the_save_and_runs_once_the_first_has_ended()
    {
        var data = Path.Combine(_dir, "data");
        var options = new HostOptions { DataDir = data, Seed = 1, Headless = true, SettingsFile = WriteSettings() };
        using (var first = HeadlessHost.StartSession(options))
        {
            first.World.Prefs.SetInt("coins", 20);
            // The copy asks for coins to be 99. Since the first session still reads 20 afterwards,
            // the refusal came before the key was applied.
            var e = Assert.Throws<OptionsError>(() => HeadlessHost.StartSession(options with { Prefs = new[] { KeyValuePair.Create("coins", PrefValue.OfInt(99)) } }));
            Assert.Contains("in use", e.Message);
            Assert.Contains(data, e.Message);
            Assert.Contains("--data-dir", e.Message);
            Assert.DoesNotContain('\n', e.Message);
            Assert.Equal(20, first.World.Prefs.GetInt("coins"));
        }
        using var again = HeadlessHost.StartSession(options);
        // The new session sets no coins, so 20 must have been stored by the time the first was
        // disposed.
        Assert.Equal(20, again.World.Prefs.GetInt("coins"));
    }

    [Fact]
    public void Sessions_with_their_own_directories_run_side_by_side()
    {
        var settings = WriteSettings();
        using var a = HeadlessHost.StartSession(new HostOptions { DataDir = Path.Combine(_dir, "a"), SettingsFile = settings });
        using var b = HeadlessHost.StartSession(new HostOptions { DataDir = Path.Combine(_dir, "b"), SettingsFile = settings });
        a.Step(1 / 60f);
        b.Step(1 / 60f);
        Assert.Equal("Main Scene", b.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Attribute arguments must be constants, so "XDG" stands for an absolute path under the
    /// temporary directory, built in the test. The relative home is refused just like a missing
    /// one.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, "relative/home", true)]
    [InlineData("XDG", null, false)]
    public void Without_a_home_or_an_absolute_XDG_DATA_HOME_there_is_no_default_directory(string? xdg, string? home, bool none)
    {
        var xdgValue = xdg == "XDG" ? Path.Combine(_dir, "xdg") : xdg;
        // The lookups are passed in as functions, so the machine's real environment variables play
        // no part and need no restoring.
        var resolved = DataDirectory.Resolve(null, "quarrant", name => name == "XDG_DATA_HOME" ? xdgValue : null, DataDirectory.HomeDirectory(name => name == "HOME" ? home : null));
        if (none) Assert.Null(resolved);
        else Assert.Equal(Path.Combine(_dir, "xdg", "quarrant"), resolved);
    }

    private string WriteSettings()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{}");
        return path;
    }
}
