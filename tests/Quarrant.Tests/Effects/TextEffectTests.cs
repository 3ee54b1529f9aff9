/*
 * Runs small effect components in a test world and checks when their objects are destroyed. Each
 * test builds a world, adds the component to be tested, advances frames or real time and then
 * reads IsDestroyed, so an object's end is seen from outside, between frames. The last test drives
 * a whole level through LevelHarness instead, to see match effects end themselves during play.
 */
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Effects;
using Quarrant.Tests.Engine;
using Quarrant.Tests.Level;

namespace Quarrant.Tests.Effects;

public class TextEffectTests
{
    [Fact]
    public void A_floating_text_with_no_lifetime_is_gone_at_the_end_of_its_first_frame()
    {
        var w = new TestWorld();
        var text = w.World.CreateObject("Popup");
        text.AddComponent<FloatingText>(f => f.DestroyTime = 0f);
        // Gathered from inside the frame, because by the time Frames returns the popup is already
        // destroyed.
        var seen = false;
        var probe = w.World.CreateObject("Probe").AddComponent<Probe>();
        // A behaviour that runs later in the same frame still finds it.
        probe.OnUpdate = _ => seen |= !text.IsDestroyed && w.World.Find("Popup") != null;

        w.Frames(1);
        Assert.True(seen);
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void A_floating_text_lives_its_lifetime_after_it_starts()
    {
        var w = new TestWorld();
        var text = w.World.CreateObject("Popup");
        // Pins the default lifetime of 3 s; the checks at 2.95 and 3.05 leave 0.05 s on either
        // side for rounding to whole frames.
        Assert.Equal(3f, text.AddComponent<FloatingText>().DestroyTime);
        w.RunUntilRealtime(2.95);
        Assert.False(text.IsDestroyed);
        w.RunUntilRealtime(3.05);
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void Destroy_parent_removes_its_own_object_with_the_children_and_leaves_the_parent()
    {
        var w = new TestWorld();
        var parent = w.World.CreateObject("Parent");
        var effect = w.World.CreateObject("Effect", parent.Transform);
        var child = w.World.CreateObject("Child", effect.Transform);
        // Two levels below the effect, so the test shows that the whole subtree goes and not just
        // the direct children.
        var grandchild = w.World.CreateObject("Grandchild", child.Transform);
        var end = effect.AddComponent<DestroyOnAnimationEnd>();
        w.Frames(1);

        end.DestroyParent();
        Assert.False(effect.IsDestroyed); // at the end of the frame
        w.Frames(1);
        Assert.True(effect.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.False(parent.IsDestroyed);
        // An empty list shows that the destroyed effect was also unlinked from its surviving
        // parent.
        Assert.Empty(parent.Transform.Children);
    }

    [Fact]
    public void A_burst_that_ends_itself_goes_when_its_fade_is_over()
    {
        var w = new TestWorld();
        var fx = w.World.CreateObject("Burst");
        fx.AddComponent<SpriteRenderer>(r => r.Sprite = Quarrant.Game.Scenes.BlockArt.MatchEffect());
        fx.AddComponent<BurstEffect>(b => b.Duration = 0.5f);
        fx.AddComponent<DestroyOnAnimationEnd>();
        var plain = w.World.CreateObject("Plain");
        plain.AddComponent<BurstEffect>(b => b.Duration = 0.5f);

        w.RunUntilRealtime(0.45);
        Assert.False(fx.IsDestroyed);
        w.RunUntilRealtime(0.55);
        Assert.True(fx.IsDestroyed);
        // Without the component the burst stays for whoever made it to destroy.
        Assert.False(plain.IsDestroyed);
    }

    [Fact]
    public void The_level_s_match_effects_end_themselves_once_faded_and_the_level_plays_on()
    {
        using var h = new LevelHarness(1);
        // Waits, for at most 900 frames, until no tween is running, so the board is not replaced
        // while something still moves.
        h.FramesUntil(() => !h.World.Tweens.IsAnyRunning, 900);
        // Only the row of 9s is a triple, and its three cells give the three effects counted
        // below.
        h.SetBoard("1 2 3", "5 6 7", "9 9 9");
        // The array keeps the references, so the effects can still be asked after they are
        // destroyed.
        var effects = h.World.Objects.Where(o => o.Name == "MatchEffect(Clone)").ToArray();
        Assert.Equal(3, effects.Length);
        h.RunFor(0.5);
        Assert.All(effects, fx => Assert.False(fx.IsDestroyed));
        h.RunFor(0.15);
        Assert.All(effects, fx => Assert.True(fx.IsDestroyed));
        Assert.Equal(0, h.World.ErrorCount);
    }
}
