namespace Quarrant.Tests.Level;

/// <summary>A level that waits for the player makes next to no garbage: nothing it does every frame allocates.</summary>
public class FrameAllocationTests
{
    /// <summary>Bytes <paramref name="frames"/> frames allocate (<see cref="Engine.FrameGarbage.Quietest"/>).</summary>
    private static long Allocated(LevelHarness h, int frames) => Engine.FrameGarbage.Quietest(() => h.Frames(frames));

    [Theory]
    [InlineData(Leaf.Story)]
    [InlineData(Leaf.Tutorial)]
    public void A_started_level_at_rest_allocates_only_the_clock_label_once_a_second(Leaf leaf)
    {
        using var h = new LevelHarness(7, leaf: leaf);
        h.Level.timeLeft = 1000f;
        // The first cascades, the start message and the tutorial's first display run out.
        h.RunFor(5);
        h.Settle();
        h.Frames(60);
        // Ten seconds: ten new texts for the clock ("Time Left: 994", "Elapsed Time: 7"), and nothing per frame.
        Assert.InRange(Allocated(h, 600), 0L, 1500L);
    }

    [Theory]
    [InlineData(Leaf.Story)]
    [InlineData(Leaf.Tutorial)]
    public void The_start_panel_allocates_nothing_while_it_waits(Leaf leaf)
    {
        // Its rows and the tutorial switch are read back on every GUI pass.
        using var h = new LevelHarness(7, leaf: leaf, start: false);
        h.Frames(60);
        Assert.Equal(0L, Allocated(h, 600));
        Assert.Equal(leaf == Leaf.Story ? "Level 7" : "Tutorial Mode", h.Text("Row1Text"));
    }
}
