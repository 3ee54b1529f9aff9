using Quarrant.Engine;
using Quarrant.Game.Level;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Engine;

/// <summary>A frame in which nothing changes makes no garbage: the loop and the game's walks over the scene allocate nothing.</summary>
public class FrameAllocationTests
{
    [Fact]
    public void Walking_components_children_and_objects_with_foreach_allocates_nothing()
    {
        var t = new TestWorld();
        var parent = t.World.CreateObject("Parent");
        parent.AddComponent<Probe>();
        t.World.CreateObject("Child", parent.Transform).AddComponent<Probe>();
        var seen = 0;
        void Walk()
        {
            foreach (var o in t.World.Objects)
            {
                foreach (var c in o.Components) if (c is Probe) seen++;
                foreach (var child in o.Transform.Children) if (child.GameObject.ActiveSelf) seen++;
            }
        }
        Walk();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Walk();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(303, seen);
    }

    [Fact]
    public void A_frame_of_a_started_level_at_rest_allocates_nothing()
    {
        using var run = new Headless(new HostOptions
        {
            FirstScene = "Level Scene",
            Prefs = new[] { CommandLine.ParsePref("tutorialMode=int:0"), CommandLine.ParsePref("currentLevel=int:7") },
        });
        var level = run.World.FindObjectOfType<MainLevel>()!;
        run.Frames(1);
        level.StartButton();
        level.timeLeft = 1e7f; // the level must not end while it is measured
        // The first falls, triples and messages run out.
        run.Frames(600);
        Assert.True(level.IsStarted && !level.gameOver);

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, run.World.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_of_the_classic_board_at_rest_allocates_nothing_while_its_twinkles_are_renewed(bool reducedMotion)
    {
        using var run = new Headless(new HostOptions
        {
            FirstScene = "Classic Board",
            Seed = 3,
            Prefs = new[] { CommandLine.ParsePref("reducedMotion=int:" + (reducedMotion ? 1 : 0)) },
        });
        // The starting board's runs clear and fall, and the first batches of twinkles come and go.
        run.Frames(300);
        var board = run.World.FindObjectOfType<Main>()!;
        Assert.Equal(BlockGrid.EffectsPerBatch, board._currentParticleEffets.Count);

        // Two seconds hold about ten renewals of the batch.
        var garbage = FrameGarbage.Quietest(() => run.Frames(120));
        Assert.Equal(0L, garbage);
        Assert.Equal(0, run.World.ErrorCount);
    }

    /// <summary>The options at rest, and the menu with its decorations moving or held still.</summary>
    [Theory]
    [InlineData("Options", false)]
    [InlineData("Main Scene", false)]
    [InlineData("Main Scene", true)]
    public void A_frame_of_a_screen_at_rest_allocates_nothing(string scene, bool reducedMotion)
    {
        using var run = new Headless(new HostOptions
        {
            FirstScene = scene,
            Prefs = new[] { CommandLine.ParsePref("reducedMotion=int:" + (reducedMotion ? 1 : 0)) },
        });
        run.Frames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, run.World.ErrorCount);
    }
}
