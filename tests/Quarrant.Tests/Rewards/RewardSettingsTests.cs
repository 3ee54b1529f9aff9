/*
 * Loads settings written as JSON text and checks both the values that result and the lines logged
 * about them. Two kinds of mistake are told apart: a value out of range or unknown is dealt with
 * by itself and the rest of the file still counts, while a value of the wrong JSON type gives the
 * defaults for everything. In both cases the log gets a single line.
 */
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public sealed class RewardSettingsTests : SettingsDirTest
{
    [Fact]
    public void The_shop_credits_and_the_timed_rewards_are_read_from_the_file()
    {
        // The comma after the last property is deliberate input: the file must load with it and
        // without a word in the log.
        var s = Load(Write("""
            {
              "shopCredits": { "zk.coins_01": 1100, "zk.extratime30": 1 },
              "shopPurchasesFail": true,
              "timedRewardsWaitSeconds": 600,
              "timedRewards": [ { "unit": "Coins", "reward": 40 }, { "unit": "Bombs", "reward": 2 } ],
            }
            """));
        Assert.Empty(Log.Lines);
        Assert.Equal(new Dictionary<string, int> { ["zk.coins_01"] = 1100, ["zk.extratime30"] = 1 }, s.ShopCredits);
        Assert.True(s.ShopPurchasesFail);
        Assert.Equal(600, s.TimedRewardsWaitSeconds);
        Assert.Equal(new[] { new TimedRewardSetting("Coins", 40), new TimedRewardSetting("Bombs", 2) }, s.TimedRewards);
    }

    [Fact]
    public void Values_that_cannot_be_used_are_replaced_or_left_out_and_said_in_one_line()
    {
        var s = Load(Write("""
            {
              "shopCredits": { "zk.coins_02": 0, "zk.remove_ads": 3, "zk.golden": 9, "zk.bombs": 4 },
              "timedRewardsWaitSeconds": 0,
              "timedRewards": [ { "unit": "Coins", "reward": 0 }, { "unit": "coins", "reward": 5 }, { "reward": 5 }, { "unit": "Bombs", "reward": 1 } ]
            }
            """));
        // Only the bombs remain: a credit of 0, a count of 3 for the ad removal and an unknown
        // product are each dropped.
        Assert.Equal(new Dictionary<string, int> { ["zk.bombs"] = 4 }, s.ShopCredits);
        Assert.Equal(ReleaseSettings.Defaults.TimedRewardsWaitSeconds, s.TimedRewardsWaitSeconds);
        // An unknown unit is kept (a claim of it gives nothing, as a player would find) but pointed out.
        Assert.Equal(new[] { new TimedRewardSetting("coins", 5), new TimedRewardSetting("Bombs", 1) }, s.TimedRewards);
        // One line tells all of it.
        var line = Assert.Single(Log.Lines);
        // Seven remarks joined by semicolons: three dropped credits, the wait of 0, the reward of
        // 0, the unknown unit and the entry with no unit.
        Assert.Equal(7, line.Split("; ").Length);
        Assert.Contains("'zk.golden'", line);
        Assert.Contains("'coins', which is none of", line);
    }

    /// <summary>
    /// The text must name the place of the value, down to the index in a list or the key in a map,
    /// together with its line and the type expected there.
    /// </summary>
    [Theory]
    [InlineData("""{ "timedRewards": [ { "unit": 3, "reward": 1 } ] }""", "'timedRewards[0].unit' (line 1) must be a text in quotes")]
    [InlineData("""{ "timedRewards": [ { "unit": "Coins", "reward": "many" } ] }""", "'timedRewards[0].reward' (line 1) must be a whole number")]
    [InlineData("""{ "shopCredits": { "zk.bombs": true } }""", "'shopCredits['zk.bombs']' (line 1) must be a whole number")]
    [InlineData("""{ "timedRewardsWaitSeconds": 1.5 }""", "'timedRewardsWaitSeconds' (line 1) must be a whole number")]
    public void A_value_of_the_wrong_kind_names_what_it_must_be_and_gives_the_defaults(string json, string says)
    {
        // The whole settings object is compared with the defaults, so nothing read before the bad
        // value may remain.
        Assert.Equal(ReleaseSettings.Defaults, Load(Write(json)));
        Assert.Contains(says, Assert.Single(Log.Lines));
    }
}
