/*
 * Checks how settings text turns into a settings object and log lines. Each test writes a file
 * with Write, reads it with Load, then compares the result with the defaults and inspects
 * Log.Lines. Three outcomes are told apart: text that holds no settings object gives all the
 * defaults and one line, a value of the wrong JSON kind gives a line of its own, and unknown names
 * or values out of range are gathered into a single line. In the last two cases the remaining good
 * settings must survive.
 */
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Ads;

/// <summary>What the game makes of the text of a settings file: every value, and each kind of mistake in one line.</summary>
public sealed class ReleaseSettingsFileTests : SettingsDirTest
{
    [Fact]
    public void Every_value_is_read_from_camel_case_names_with_comments_and_trailing_commas()
    {
        // The trailing commas stand both inside achievementIds and at the end of the outer object,
        // and both comment styles occur, so the reader must accept them at either depth.
        var path = Write("""
            {
              // the studio's own release
              "adPlayStoreId": "1234567",
              "adAppStoreId": "7654321",
              "adTargetPlayStore": false,
              "adTestMode": false,
              "adVideoSeconds": 12.5,
              "adPlacementsNeverReady": true,
              "trackerAccountId": "UA-0-1",
              "trackerHostName": "quarrant.example",
              "trackerEndpoint": "https://t.example/collect",
              "studioWebAddress": "https://studio.example/",
              "studioDomain": "studio.example",
              "gameServiceAppId": "app-9",
              "leaderboardHighScoreId": "lb-1",
              /* names by the game's own achievement names */
              "achievementIds": { "firstLevel": "ach-1", "tenLevels": "ach-2", },
              "achievementSteps": { "achievement_rookie": 4 },
              "gameServiceRefusesSignIn": true,
            }
            """);
        var s = Load(path);
        // An empty log shows that each name was recognised and no value was turned down; a
        // misspelt name here would leave a line.
        Assert.Empty(Log.Lines);
        Assert.Equal(("1234567", "7654321", false, false, 12.5f, true),
            (s.AdPlayStoreId, s.AdAppStoreId, s.AdTargetPlayStore, s.AdTestMode, s.AdVideoSeconds, s.AdPlacementsNeverReady));
        Assert.Equal(("UA-0-1", "quarrant.example", "https://t.example/collect"), (s.TrackerAccountId, s.TrackerHostName, s.TrackerEndpoint));
        Assert.Equal(("https://studio.example/", "studio.example", "app-9", "lb-1"),
            (s.StudioWebAddress, s.StudioDomain, s.GameServiceAppId, s.LeaderboardHighScoreId));
        Assert.Equal(new Dictionary<string, string> { ["firstLevel"] = "ach-1", ["tenLevels"] = "ach-2" }, s.AchievementIds);
        Assert.Equal(new Dictionary<string, int> { ["achievement_rookie"] = 4 }, s.AchievementSteps);
        Assert.True(s.GameServiceRefusesSignIn);
    }

    /// <summary>
    /// In order: a missing closing brace, no text, an array, a bare null, and one brace too many.
    /// The first and last contain a readable adPlayStoreId, yet it is dropped too, because broken
    /// text is refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ \"adPlayStoreId\": \"x\" ")]
    [InlineData("")]
    [InlineData("[ 1, 2 ]")]
    [InlineData("null")]
    [InlineData("{ \"adPlayStoreId\": \"x\", }} ")]
    public void A_file_that_does_not_hold_settings_gives_one_line_naming_it_and_all_the_defaults(string json)
    {
        var path = Write(json);
        var settings = Load(path);
        Assert.Equal(ReleaseSettings.Defaults, settings);
        Assert.Contains(path, Assert.Single(Log.Lines));
    }

    [Theory]
    [InlineData("\"adTestMode\": \"yes\"", "'adTestMode' (line 2) must be true or false, so the default true is used")]
    [InlineData("\"adVideoSeconds\": \"5\"", "'adVideoSeconds' (line 2) must be a number, so the default 5 is used")]
    [InlineData("\"adAppStoreId\": 12345", "'adAppStoreId' (line 2) must be a text in quotes, so it is left empty, its default")]
    [InlineData("\"adAppStoreId\": null", "'adAppStoreId' (line 2) must be a text in quotes, so it is left empty, its default")]
    [InlineData("\"achievementIds\": { \"firstLevel\": 3 }", "'achievementIds.firstLevel' (line 2) must be a text in quotes, so none is set, its default")]
    [InlineData("\"achievementIds\": { \"firstLevel\": null }", "the achievement id of 'firstLevel' is null, so none is set, its default")]
    [InlineData("\"achievementSteps\": {\n \"achievement_novice\": 2.5 }", "'achievementSteps.achievement_novice' (line 3) must be a whole number, so none is set, its default")]
    [InlineData("\"gameServiceRefusesSignIn\": \"yes\"", "'gameServiceRefusesSignIn' (line 2) must be true or false, so the default false is used")]
    [InlineData("\"shopPurchasesFail\": 1", "'shopPurchasesFail' (line 2) must be true or false, so the default false is used")]
    [InlineData("\"timedRewardsWaitSeconds\": 1e308", "'timedRewardsWaitSeconds' (line 2) must be a whole number, so the default 14400 is used")]
    [InlineData("\"timedRewards\": [ { \"unit\": \"Coins\", \"reward\": \"ten\" } ]", "'timedRewards[0].reward' (line 2) must be a whole number, so its default list is used")]
    public void A_setting_of_the_wrong_kind_keeps_its_default_in_a_line_of_its_own_and_the_others_are_kept(string bad, string said)
    {
        // The two good settings come after the bad one, so they are kept only if reading goes on
        // past the mistake.
        var path = Write("{\n  " + bad + ",\n  \"adPlayStoreId\": \"x\",\n  \"trackerAccountId\": \"UA-1\"\n}");
        var settings = Load(path);
        var expected = ReleaseSettings.Defaults with { AdPlayStoreId = "x", TrackerAccountId = "UA-1" };
        // Serialised text compares the contents of lists and dictionaries, where plain equality
        // could compare references and fail on equal entries.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected), System.Text.Json.JsonSerializer.Serialize(settings));
        // The message is matched in full, so a change of wording, path quoting or the final full
        // stop breaks these cases.
        Assert.Equal($"Settings file '{path}': {said}.", Assert.Single(Log.Lines));
    }

    [Fact]
    public void Each_setting_that_cannot_be_read_has_its_line_and_the_last_of_two_alike_names_counts()
    {
        var path = Write("""
            {
              "shopPurchasesFail": 1,
              "adAppStoreId": "early",
              "timedRewardsWaitSeconds": 1e308,
              "adAppStoreId": "late",
              "adTestMode": false,
            }
            """);
        var settings = Load(path);
        Assert.Equal(("late", false, false, 14400), (settings.AdAppStoreId, settings.AdTestMode, settings.ShopPurchasesFail, settings.TimedRewardsWaitSeconds));
        Assert.Equal(2, Log.Lines.Count);
        Assert.Contains("'shopPurchasesFail' (line 2)", Log.Lines[0]);
        Assert.Contains("'timedRewardsWaitSeconds' (line 4)", Log.Lines[1]);
    }

    [Fact]
    public void A_step_count_of_the_wrong_kind_is_named_with_the_kind_it_must_be()
    {
        var path = Write("{ \"achievementSteps\": { \"achievement_novice\": \"3\" } }");
        Load(path);
        Assert.Contains("'achievementSteps.achievement_novice' (line 1) must be a whole number", Assert.Single(Log.Lines));
    }

    /// <summary>
    /// Only the http and https cases are kept, unchanged and with any port. An address without a
    /// scheme is dropped like one with another scheme.
    /// </summary>
    [Theory]
    [InlineData("ftp://t.example/collect", "")]
    [InlineData("t.example/collect", "")]
    [InlineData("file:///tmp/collect", "")]
    [InlineData("http://t.example/collect", "http://t.example/collect")]
    [InlineData("https://t.example:8443/c", "https://t.example:8443/c")]
    public void A_tracker_endpoint_that_is_not_a_web_address_counts_as_none(string endpoint, string kept)
    {
        // With two dollar signs, double braces mark the inserted value and single braces stay as
        // JSON.
        var path = Write($$"""{ "trackerEndpoint": "{{endpoint}}", "trackerAccountId": "UA-1" }""");
        var settings = Load(path);
        Assert.Equal(kept, settings.TrackerEndpoint);
        Assert.Equal("UA-1", settings.TrackerAccountId);
        // A dropped address must be reported exactly once, and a kept one not at all.
        Assert.Equal(kept == "" ? 1 : 0, Log.Lines.Count(l => l.Contains("trackerEndpoint")));
    }

    /// <summary>
    /// Zero is the edge case: it is refused like a negative length, so the smallest accepted value
    /// lies above it.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_video_length_that_is_not_above_zero_keeps_the_default_length(string seconds)
    {
        var settings = Load(Write($$"""{ "adVideoSeconds": {{seconds}}, "adAppStoreId": "a" }"""));
        Assert.Equal((5f, "a"), (settings.AdVideoSeconds, settings.AdAppStoreId));
        Assert.Single(Log.Lines);
    }

    [Fact]
    public void Misspelt_names_are_reported_and_the_rest_is_kept()
    {
        // Names are matched by exact case. The capital A makes the first name unknown, so its "a"
        // is lost, and adTestmode leaves adTestMode at its default true despite the false given
        // here.
        var settings = Load(Write("""{ "AdPlayStoreId": "a", "adAppStoreId": "b", "adTestmode": false }"""));
        Assert.Equal(("", "b", true), (settings.AdPlayStoreId, settings.AdAppStoreId, settings.AdTestMode));
        var line = Assert.Single(Log.Lines);
        Assert.Contains("'AdPlayStoreId'", line);
        Assert.Contains("'adTestmode'", line);
    }

    [Fact]
    public void Several_problems_of_one_file_are_told_in_one_line()
    {
        // Three different problems, a refused address, a length below the limit and an unknown
        // name, share one line, unlike values of the wrong kind, which get one each.
        var path = Write("{ \"trackerEndpoint\": \"ftp://t.example\", \"adVideoSeconds\": -1, \"adVideoSecs\": 3, \"adAppStoreId\": \"b\" }");
        var settings = Load(path);
        Assert.Equal(("b", 5f, ""), (settings.AdAppStoreId, settings.AdVideoSeconds, settings.TrackerEndpoint));
        var line = Assert.Single(Log.Lines);
        Assert.Contains(path, line);
        Assert.Contains("'adVideoSecs'", line);
        Assert.Contains("adVideoSeconds must be above 0", line);
        Assert.Contains("trackerEndpoint", line);
    }
}
