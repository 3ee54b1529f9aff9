/*
 * Checks how the host picks a settings file, what it logs about one without usable content, and
 * that a headless run starts either way. SettingsFile yields a path and text, or null, and
 * ReleaseSettingsFile turns that text, or null, into ReleaseSettings, so the tests often chain the
 * two. Environment variables come in through a lookup function and the home folder as an argument,
 * which keeps the real ones out. Files and log lines go to the temporary directory and MemoryLog
 * of the base class, which xunit creates anew for each case.
 */
using Quarrant.Engine.Services;
using Quarrant.Game;
using Quarrant.Game.Platform;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>Where the host finds the settings file, what it says about a file it can't hand over, and that the run gets the settings.</summary>
public sealed class SettingsFileTests : SettingsDirTest
{
    [Theory]
    [InlineData("/srv/cfg", "/srv/cfg/quarrant/settings.json")]
    [InlineData("relative/cfg", "/home/pat/.config/quarrant/settings.json")]
    [InlineData("", "/home/pat/.config/quarrant/settings.json")]
    [InlineData(null, "/home/pat/.config/quarrant/settings.json")]
    public void The_default_location_follows_an_absolute_XDG_CONFIG_HOME_else_the_home_config_folder(string? xdg, string expected)
    {
        // The lookup answers XDG_CONFIG_HOME alone. A relative value is passed over just like an
        // empty or missing one.
        var path = SettingsFile.DefaultPath(QuarrantGame.FolderName, name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/pat");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void No_file_at_the_default_location_gives_the_defaults_without_a_word()
    {
        // Dir plays the home folder here: it exists but holds no settings, so the result is null
        // and the reader has to make the defaults of null text.
        var found = SettingsFile.Load(null, QuarrantGame.FolderName, Log, _ => null, Dir);
        Assert.Null(found);
        Assert.Equal(ReleaseSettings.Defaults, ReleaseSettingsFile.Read("", found?.Text, Log));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void The_file_under_XDG_CONFIG_HOME_is_the_one_read_when_none_is_named()
    {
        Directory.CreateDirectory(Path.Combine(Dir, "quarrant"));
        File.WriteAllText(Path.Combine(Dir, "quarrant", "settings.json"), "{ \"adAppStoreId\": \"from-xdg\" }");
        // The home folder doesn't exist, so the text can only come from the XDG path.
        var found = SettingsFile.Load(null, QuarrantGame.FolderName, Log, name => name == "XDG_CONFIG_HOME" ? Dir : null, "/nonexistent-home");
        Assert.Equal(Path.Combine(Dir, "quarrant", "settings.json"), found?.Path);
        Assert.Equal("from-xdg", ReleaseSettingsFile.Read(found!.Value.Path, found.Value.Text, Log).AdAppStoreId);
        Assert.Empty(Log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n\t ")]
    public void An_empty_file_is_called_empty(string text)
    {
        Load(Write(text));
        var line = Assert.Single(Log.Lines);
        Assert.Contains("is empty", line);
        // The JSON parser's own message for empty input mentions isFinalBlock; the player should
        // get the host's plain wording instead.
        Assert.DoesNotContain("isFinalBlock", line);
    }

    [Fact]
    public void The_session_registers_the_settings_it_was_started_with_and_a_bad_file_does_not_stop_the_game()
    {
        var good = Write("""{ "leaderboardHighScoreId": "lb-7" }""");
        using (var h = new Headless(new HostOptions { SettingsFile = good }))
        {
            h.Frames(2);
            Assert.Equal("lb-7", h.World.Services.Require<ReleaseSettings>().LeaderboardHighScoreId);
            Assert.True(h.World.Services.Has<IAdService>());
        }

        // JSON cut off after the colon. It overwrites the first file, whose run has already ended.
        var bad = Write("{ \"leaderboardHighScoreId\": ");
        using (var h = new Headless(new HostOptions { SettingsFile = bad }))
        {
            h.Frames(2);
            Assert.Equal(ReleaseSettings.Defaults, h.World.Services.Require<ReleaseSettings>());
            Assert.Equal("Main Scene", h.World.Scenes.ActiveSceneName);
            Assert.Single(h.Log.Lines, l => l.Contains(bad));
        }
    }
}
