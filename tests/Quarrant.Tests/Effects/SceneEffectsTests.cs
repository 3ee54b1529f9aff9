/*
 * Plays the bonus game scene without a window and checks its smoke, flares, claw crane button,
 * minigame selector and birds. The tests get a host from Bonus, some with a script of timed
 * presses, and advance it by frames or to a point in real time. They then reach into the
 * components, setting fields to force a situation and reading back what one or more frames made of
 * it. Frames must run before a component is looked at, since the scene and its copies are built as
 * it plays.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Effects;

public class SceneEffectsTests
{
    /// <summary>
    /// A script has one action per line: the second at which it happens, the action and the
    /// object's name. The test must run enough frames to pass that second, for instance 20 frames
    /// (0.33 s) for a press at 0.2.
    /// </summary>
    private static Headless Bonus(string? script = null) => new(new HostOptions { FirstScene = SceneNames.BonusGame }, script);

    /// <summary>
    /// Finds copies among the template's siblings by name instead of asking the component, so
    /// leftovers it has lost track of are counted too. The template must have a parent.
    /// </summary>
    private static List<GameObject> LiveCopies(GameObject template) =>
        template.Transform.Parent!.Children.Select(c => c.GameObject)
            .Where(g => g.Name == template.Name + "(Clone)" && !g.IsDestroyed).ToList();

    [Fact]
    public void Smoke_enabled_twice_leaves_only_the_puffs_of_the_second_time_and_they_rise()
    {
        using var h = Bonus();
        h.Frames(2);
        var smoke = h.World.FindObjectOfType<Smoke>()!;
        // Copied into a list of the test's own, so the first puffs can still be checked after the
        // component has replaced them.
        var first = smoke.createdSmokeParticles.ToList();
        Assert.Equal(smoke.smokeParticlesCount, first.Count);
        Assert.False(smoke.smokePrototype!.ActiveSelf);
        var rest = smoke.smokePrototype.GetComponent<RectTransform>()!.AnchoredPosition;

        // Switching off and on again must clear the first set before making the second; otherwise
        // twice the count would be alive.
        smoke.Enabled = false;
        smoke.Enabled = true;
        h.Frames(30);
        var copies = LiveCopies(smoke.smokePrototype);
        Assert.Equal(smoke.smokeParticlesCount, copies.Count);
        Assert.All(first, p => Assert.True(p.IsDestroyed));
        // Both sides are sorted by id because only the membership matters here, not the order.
        Assert.Equal(smoke.createdSmokeParticles.OrderBy(p => p.Id), copies.OrderBy(p => p.Id));
        // Each puff rises from near the chimney, not from anywhere else.
        foreach (var puff in copies)
        {
            var p = puff.GetComponent<RectTransform>()!.AnchoredPosition - rest;
            Assert.InRange(p.X, -smoke.spawnShift - 0.01f, smoke.spawnShift + 0.01f);
            // A puff may start up to spawnShift below the prototype's place and climb to maxHeight
            // above it; the 0.01 allows for float rounding.
            Assert.InRange(p.Y, -smoke.spawnShift - 0.01f, smoke.maxHeight + 0.01f);
        }
    }

    [Fact]
    public void A_spawner_enabled_twice_keeps_only_its_second_copies_each_drawn_before_the_earlier_ones()
    {
        using var h = Bonus();
        var spawner = h.World.Find(RewardWindowBuilder.FlaresName)!.GetComponent<Spawner>()!;
        // One second of frames lets the spawner reach its full count, which the check below needs.
        h.Frames(60);
        var template = spawner.spawnPrototype!;
        var first = spawner.spawnedObjects.ToList();
        Assert.Equal(spawner.spawnCount, first.Count);

        spawner.Enabled = false;
        spawner.Enabled = true;
        h.Frames(60);
        Assert.All(first, c => Assert.True(c.IsDestroyed));
        var copies = LiveCopies(template);
        Assert.Equal(spawner.spawnCount, copies.Count);
        // Drawing order: the newest copy first, the template's place before it.
        var order = template.Transform.Parent!.Children.Select(c => c.GameObject).Where(g => copies.Contains(g)).ToList();
        // spawnedObjects runs from oldest to newest, while the siblings must run from newest to
        // oldest, so the list is reversed before comparing.
        Assert.Equal(spawner.spawnedObjects.AsEnumerable().Reverse(), order);
    }

    [Fact]
    public void A_flare_outside_its_circle_and_moving_out_is_pulled_back_onto_it_heading_in()
    {
        using var h = Bonus();
        h.Frames(60);
        var flare = h.World.FindObjectsOfType<Flare>().First(f => f.GameObject.Name.EndsWith("(Clone)"));
        // This and the next lines put the flare in a known state: 80 outside its radius, heading
        // straight out, with time left to move. Ending exactly on the radius then shows it was
        // placed there.
        flare.alphaOverLifeTime = Curve.Constant(1f);
        var r = flare.maxPositionRadiusVectorLength;
        flare.rectTransform!.AnchoredPosition = new Vector2(r + 80f, 0);
        flare.movementDirection = new Vector2(1, 0);
        flare.movementSpeed = 100f;
        flare.movementTimeLeft = 5f;
        var turned = flare.Transform.LocalRotation;
        h.Frames(1);
        Assert.Equal(r, flare.rectTransform.AnchoredPosition.Length(), 3);
        Assert.Equal(new Vector2(-1, 0), flare.movementDirection);
        // Being pulled back must not disturb the spin, which advances by one sixtieth of its speed
        // in a frame.
        Assert.Equal(turned + flare.rotationSpeed / 60f, flare.Transform.LocalRotation, 3);

        // Inside the circle it just drifts on.
        flare.rectTransform.AnchoredPosition = new Vector2(10, 10);
        // The direction is still the reversed (-1, 0), so drifting on means that X falls below 10.
        h.Frames(1);
        Assert.True(flare.rectTransform.AnchoredPosition.X < 10f);
    }

    [Fact]
    public void The_claw_crane_button_takes_a_press_as_the_finger_goes_down_and_ignores_one_the_frame_after()
    {
        using var h = Bonus("0.2 press ClawCraneTab\n");
        h.Frames(20);
        var button = h.World.FindObjectOfType<ClawCraneButton>()!;
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at, 0));
        h.Frames(1);
        // The click is counted before any release, which shows that going down is what triggers
        // it.
        Assert.Equal(1, clicks);
        Assert.Equal("Pressed", button.animator!.State);
        // A different finger one frame later: the press is dropped, and the animator leaves
        // "Pressed" for "Normal".
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at, 1));
        h.Frames(1);
        Assert.Equal(1, clicks);
        Assert.Equal("Normal", button.animator.State);
        // The first finger's release is not a second press.
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, at, 0));
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, at, 1));
        h.Frames(3);
        Assert.Equal(1, clicks);
        // With both fingers up and some frames passed, a press counts again, so the refusal was
        // only brief.
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at, 0));
        h.Frames(1);
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(true)]  // the finger slides off the button before it lets go
    [InlineData(false)] // the finger lets go on it, but the press made it wait (a play runs or the coins are short)
    public void A_finger_press_whose_release_clicks_nothing_does_not_swallow_the_next_key_press(bool slideOff)
    {
        using var h = Bonus("0.2 press ClawCraneTab\n");
        h.Frames(20);
        var button = h.World.FindObjectOfType<ClawCraneButton>()!;
        var grab = button.GetComponent<Button>()!;
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Runs within the press itself, so the button is already disabled when the finger lifts
        // and the release cannot click it.
        if (!slideOff) button.onClick.AddListener(() => grab.interactable = false);

        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at, 0));
        h.Frames(1);
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, slideOff ? new Vector2(5, 5) : at, 0));
        h.Frames(3);
        Assert.Equal(1, clicks);

        // Needed in the second case, where the press disabled the button, so that Enter can reach
        // it.
        grab.interactable = true;
        h.World.Ui.Focus.Set(grab);
        h.World.Input.QueueKeyTap(Key.Enter);
        h.Frames(2);
        // If the button were still waiting to ignore the release's click, Enter would be used up
        // by that and the count would stay at 1.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_selector_shows_the_chosen_minigame_and_hides_the_other_but_waits_while_one_is_played()
    {
        using var h = Bonus("0.2 press ClawCraneTab\n0.5 press BallMachineTab\n");
        // The checks fall around the scripted presses: 2 frames (0.03 s) is before both, 20 frames
        // (0.33 s) is after the first and 40 frames (0.67 s) after the second. Find gives null for
        // the game that is hidden.
        h.Frames(2);
        Assert.NotNull(h.World.Find(BonusGameSceneBuilder.BallMachineGameName));
        Assert.Null(h.World.Find(BonusGameSceneBuilder.ClawCraneGameName));
        h.Frames(18);
        Assert.Null(h.World.Find(BonusGameSceneBuilder.BallMachineGameName));
        Assert.NotNull(h.World.Find(BonusGameSceneBuilder.ClawCraneGameName));
        h.Frames(20);
        Assert.NotNull(h.World.Find(BonusGameSceneBuilder.BallMachineGameName));

        // Once a play is under way, the other game's tab must refuse presses.
        h.World.FindObjectOfType<SlotMachine>()!.Engage();
        h.Frames(1);
        Assert.False(h.World.Find("ClawCraneTab")!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Fliers_cross_the_sky_every_five_seconds_at_whole_heights_and_go_once_past_the_far_edge()
    {
        using var h = Bonus();
        var spawner = h.World.FindWithTag(SpawnerBird.ScriptsTag)!.GetComponent<SpawnerBird>()!;
        spawner.speed = 500f; // set back to 15 when the scene starts
        h.Frames(2);
        Assert.Equal((5f, 15f), (spawner.delay, spawner.speed));
        // The times 4.9 and 5.1 lie either side of the 5-second delay, so a bird sent too early or
        // too late is caught.
        h.RunUntilRealtime(4.9);
        Assert.Equal(0, spawner.Sent);
        h.RunUntilRealtime(5.1);
        Assert.Equal(1, spawner.Sent);
        var bird = h.World.FindObjectsOfType<ObjectItem>().Single();
        var y = bird.Transform.LocalPosition.Y;
        Assert.Equal(MathF.Round(y), y);
        Assert.InRange(y, spawner.bottomMargin!.LocalPosition.Y, spawner.topMargin!.LocalPosition.Y);
        Assert.Equal(15f, MathF.Abs(bird.speed));
        Assert.Equal(bird.speed < 0, bird.Transform.LocalScale.X < 0); // from the right it is turned round
        h.RunUntilRealtime(10.1);
        Assert.Equal(2, spawner.Sent);

        var far = bird.farMargin!.LocalPosition.X;
        // Puts the bird one unit short of the far edge on the side it comes from, left of it when
        // flying right and right of it otherwise, to avoid waiting for the whole crossing.
        bird.Transform.LocalPosition = new Vector3(far + (bird.speed > 0 ? -1 : 1), y, 0);
        h.Frames(10);
        Assert.True(bird.GameObject.IsDestroyed);
    }
}
