/*
 * Runs the game headless on a simulated clock and claims timed rewards by clicking the panel's
 * button. Menu starts a run at a chosen time; a test that needs a restart disposes one run and
 * starts the next on the same data directory, so the countdown, the turn of the rewards and the
 * credited items carry over. Status, ClaimShown and Claim read and work the panel, after the tests
 * have let a run go through its first frames. The expected countdown texts follow from the wait,
 * the start time and the number of frames run.
 */
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

/// <summary>
/// xUnit makes a new instance for each test case, so runs share a save only within one case.
/// </summary>
public sealed class TimedRewardsTests : IDisposable
{
    private static readonly DateTime T = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Seconds from one claim to the next. The countdown texts in the tests are worked out from
    /// this value and round up to whole seconds, so a new value needs new texts.
    /// </summary>
    private const int Wait = 600;

    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-timed-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>One run of the menu on a local-area network, on the same save as every other run of the test.</summary>
    private Headless Menu(DateTime clock, string rewards = """[ { "unit": "Coins", "reward": 50 }, { "unit": "Bombs", "reward": 2 } ]""",
        string? script = null, float step = HostOptions.DefaultFixedStep)
    {
        var settings = Path.Combine(_dir, "settings.json");
        // With the doubled dollar sign, single braces are plain JSON and double braces insert
        // values.
        File.WriteAllText(settings, $$"""{ "timedRewardsWaitSeconds": {{Wait}}, "timedRewards": {{rewards}} }""");
        // The step is how far the clock moves in one frame: at a step of 10 the 600 second wait
        // takes 60 frames.
        return new Headless(new HostOptions
        {
            DataDir = Path.Combine(_dir, "data"),
            SettingsFile = settings,
            Network = NetworkReachability.ReachableViaLocalAreaNetwork,
            ClockStart = clock,
            FixedStep = step,
        }, script);
    }

    private static string Status(Headless h) => h.World.Find(TimedRewardsPanelBuilder.StatusName)!.GetComponent<Label>()!.text;
    private static bool ClaimShown(Headless h) => h.World.Find(TimedRewardsPanelBuilder.ClaimButtonName) != null;

    /// <summary>
    /// Clicks through the input queue at the button's centre, so the panel's own path to the claim
    /// is tested, not just the package. Fails at once when no claim is on offer.
    /// </summary>
    private static void Claim(Headless h)
    {
        Assert.True(ClaimShown(h));
        var c = h.World.Find(TimedRewardsPanelBuilder.ClaimButtonName)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, c));
        h.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Up, c));
        h.Frames(2); // the press, then the release that clicks
    }

    /// <summary>
    /// The last two rows miss a known unit by letter case and by a trailing space. Their claims are
    /// still taken and counted; just the credit is missing.
    /// </summary>
    [Theory]
    [InlineData("Coins", 50, "coins")]
    [InlineData("ExtraTime 15 secs", 2, "zk.extratime_15")]
    [InlineData("ExtraTime 30 secs", 1, "zk.extratime_30")]
    [InlineData("Bombs", 3, "zk.bombs")]
    [InlineData("coins", 50, null)]
    [InlineData("Bombs ", 3, null)]
    public void A_claim_credits_the_item_store_by_its_unit_once_and_a_unit_not_written_exactly_credits_nothing(string unit, int amount, string? entry)
    {
        using var h = Menu(T, $$"""[ { "unit": "{{unit}}", "reward": {{amount}} } ]""");
        h.Frames(2);
        // A second handler listening as well must not pay the claim twice.
        var logging = h.World.Find(MainSceneBuilderPanel)!.AddComponent<IntegrationTimeRewards_zk>(i => i.logClaims = true);
        Assert.Equal(TimedRewardsPanel.ReadyText, Status(h));

        Claim(h);
        var expected = entry == null ? Array.Empty<KeyValuePair<string, int>>() : new[] { new KeyValuePair<string, int>(entry, amount) };
        Assert.Equal(expected, h.Items.Snapshot());
        Assert.False(ClaimShown(h));
        Assert.StartsWith("+", Status(h));
        // By now the credit message has given way to the countdown. A little over three seconds
        // have passed since the claim, so between 596 and 597 seconds are left, shown as 00:09:57.
        h.Frames(200);
        Assert.Equal("Ready in 00:09:57", Status(h));
        Assert.Equal(expected, h.Items.Snapshot());
        Assert.Equal(1, TimedRewards.Instance(h.World)!.Claims);
        Assert.Equal(0, h.World.ErrorCount);
        GC.KeepAlive(logging);
    }

    private const string MainSceneBuilderPanel = "TimedRewardsPanel";

    [Fact]
    public void The_countdown_goes_on_across_a_restart_and_the_rewards_come_in_turn()
    {
        using (var h = Menu(T))
        {
            h.Frames(2);
            Claim(h);
            Assert.Equal(50, h.Items.GetCount("coins"));
        }
        // The claim was made a few frames after T: a second later the countdown reads half the waiting time.
        using (var h = Menu(T.AddSeconds(Wait / 2 + 1)))
        {
            h.Frames(2);
            Assert.Equal("Ready in 00:05:00", Status(h));
            Assert.False(ClaimShown(h));
            Assert.Equal("Next reward: 2 Bombs", h.World.Find(TimedRewardsPanelBuilder.RewardName)!.GetComponent<Label>()!.text);
        }
        using (var h = Menu(T.AddSeconds(Wait + 1)))
        {
            h.Frames(2);
            Assert.Equal(TimedRewardsPanel.ReadyText, Status(h));
            Claim(h);
            Assert.Equal((50, 2), (h.Items.GetCount("coins"), h.Items.GetCount("zk.bombs")));
        }
    }

    [Fact]
    public void A_clock_set_back_within_a_wait_grants_no_extra_claim_and_the_countdown_waits_for_the_clock_to_catch_up()
    {
        using (var h = Menu(T))
        {
            h.Frames(2);
            Claim(h);
        }
        // Six minutes on, then the clock four minutes back: the four minutes on that clock don't count.
        using (var h = Menu(T.AddMinutes(6))) h.Frames(2);
        using (var h = Menu(T.AddMinutes(2), step: 10f))
        {
            // 24 frames of 10 seconds take this clock from 120 to 360 seconds after T, no further
            // than the reading already kept. 600 minus 360 leaves 240 seconds, plus the fraction
            // by which the claim came after T, which rounds up to 241.
            h.Frames(24);
            // The claim came two frames after T; the latest reading kept is the one that run started with.
            Assert.Equal("Ready in 00:04:01", Status(h));
            Assert.False(TimedRewards.Instance(h.World)!.Claim());
        }
        // Once the clock has caught up it counts again.
        using (var h = Menu(T.AddSeconds(Wait - 59)))
        {
            h.Frames(2);
            Assert.Equal("Ready in 00:01:00", Status(h));
            Assert.False(ClaimShown(h));
        }
        using (var h = Menu(T.AddSeconds(Wait + 1)))
        {
            h.Frames(2);
            Assert.True(ClaimShown(h));
            Assert.Equal(50, h.Items.GetCount("coins"));
            // The claim was made in the first run, so the count is read back from the save.
            Assert.Equal(1, TimedRewards.Instance(h.World)!.Claims);
        }
    }

    [Theory]
    [InlineData("9999-12-31T23:59:59Z")]
    [InlineData("2026-03-02T08:00:00Z")]
    public void A_next_reward_further_than_a_wait_ahead_of_the_clock_is_due_one_wait_from_now_and_not_sooner(string ahead)
    {
        var far = DateTime.Parse(ahead, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        using (var h = Menu(far, step: 1f))
        {
            h.Frames(2);
            Claim(h);
            // In the first row the clock starts within the last second a DateTime can hold, so
            // one-second steps reach its upper end. That must not raise an error.
            h.Frames(30);
            Assert.Equal(0, h.World.ErrorCount);
            Assert.Equal(50, h.Items.GetCount("coins"));
        }
        // Back at T: the whole waiting time from here, counted on this clock, and nothing before it is up.
        using (var h = Menu(T, step: 10f))
        {
            h.Frames(2);
            // Two frames of 10 seconds off a full wait of 600, counted from the start of this run
            // and not from the far date.
            Assert.Equal("Ready in 00:09:40", Status(h));
            Assert.Single(h.Log.Lines, l => l.Contains("more than one waiting time from now"));
            // 58 frames make 580 seconds; the two after them complete the 600 and the claim opens.
            h.Frames(56);
            Assert.Equal("Ready in 00:00:20", Status(h));
            Assert.False(TimedRewards.Instance(h.World)!.Claim());
            h.Frames(2);
            Assert.True(ClaimShown(h));
            Claim(h);
            Assert.Equal((50, 2), (h.Items.GetCount("coins"), h.Items.GetCount("zk.bombs")));
        }
    }

    [Fact]
    public void A_claim_with_no_handler_listening_is_not_taken_and_the_reward_stays()
    {
        using var h = Menu(T);
        h.Frames(2);
        var handler = h.World.FindObjectOfType<IntegrationTimeRewards_zk>()!;
        var package = TimedRewards.Instance(h.World)!;
        var panel = h.World.FindObjectOfType<TimedRewardsPanel>()!;
        // The panel shows claims but credits none: with only the panel there, the claim is not taken either.
        handler.Enabled = false;
        Assert.False(package.Claim());
        Claim(h);
        Assert.True(package.IsReady);
        Assert.True(ClaimShown(h));
        Assert.Equal(TimedRewardsPanel.ReadyText, Status(h));
        panel.Enabled = false;
        Assert.False(package.Claim());
        h.Frames(2);
        Assert.True(package.IsReady);
        Assert.Empty(h.Items.Snapshot());

        panel.Enabled = true;
        handler.Enabled = true;
        // Claim accepts here, but the coins arrive during the next frame, so they are checked
        // after it.
        Assert.True(package.Claim());
        Assert.False(package.Claim()); // one claim on its way at a time
        h.Frames(1);
        Assert.Equal(50, h.Items.GetCount("coins"));
        Assert.Equal(1, package.Claims);
    }

    [Fact]
    public void The_panel_shows_only_on_a_local_area_network()
    {
        // Built without Menu, which fixes the network to a local-area one. The panel exists but is
        // inactive, and Find passes over inactive objects.
        using var h = new Headless(new HostOptions { Network = NetworkReachability.ReachableViaCarrierDataNetwork });
        h.Frames(2);
        Assert.Null(h.World.Find(MainSceneBuilderPanel));
        Assert.NotNull(h.World.FindIncludingInactive(MainSceneBuilderPanel));
    }
}
