/*
 * Checks that the inventory scene shows the item store's counts and that leaving it changes none
 * of them. The store is filled through the host options before the scene starts, the labels are
 * read after two frames, and a scripted press then leads back to the main scene.
 */
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public class InventoryTests
{
    private static string Label(Headless h, string objectName) =>
        h.World.Find(objectName)!.GetComponentInChildren<Label>()!.text;

    [Fact]
    public void A_fresh_install_owns_nothing_and_every_label_starts_with_0()
    {
        // No items are given, so the labels must write out a 0 for entries the store does not
        // hold.
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.Inventory });
        h.Frames(2);
        Assert.Equal("0 x Coins", Label(h, "Button_01"));
        Assert.Equal("0 x Bombs", Label(h, "Button_02"));
        Assert.Equal("0 x ExtraTime 15 sec", Label(h, "Button_03"));
        Assert.Equal("0 x ExtraTime 30 sec", Label(h, "Button_04"));
    }

    [Theory]
    [InlineData("BackButton")]
    [InlineData("ResetButton")]
    public void The_labels_show_the_item_store_and_both_buttons_go_straight_back_leaving_every_count(string button)
    {
        var items = new[]
        {
            new KeyValuePair<string, int>("coins", 250), new KeyValuePair<string, int>("zk.bombs", 3),
            new KeyValuePair<string, int>("zk.extratime_30", 1),
        };
        // The press comes at 0.5 s, long after the two frames in which the labels are read, so
        // they are seen before the scene changes.
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.Inventory, Items = items }, script: $"0.5 press {button}\n");
        h.Frames(2);
        Assert.Equal("250 x Coins", Label(h, "Button_01"));
        Assert.Equal("3 x Bombs", Label(h, "Button_02"));
        Assert.Equal("0 x ExtraTime 15 sec", Label(h, "Button_03"));
        Assert.Equal("1 x ExtraTime 30 sec", Label(h, "Button_04"));

        var scenes = new List<string>();
        h.World.Scenes.SceneLoaded += scenes.Add;
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 60);
        Assert.Equal(new[] { SceneNames.MainScene }, scenes); // no loading scene on the way
        // Snapshot lists entries by key in ordinal order, so the expected items are sorted the
        // same way. The extra time of 15 seconds must not have gained an entry of 0 by being
        // shown.
        Assert.Equal(items.OrderBy(i => i.Key, StringComparer.Ordinal), h.Items.Snapshot());
        Assert.Equal(0, h.World.ErrorCount);
    }
}
