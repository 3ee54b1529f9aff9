/*
 * Plays the bonus game scene headless and checks its ball machine and claw crane, the cashier that
 * takes the coins and pays the prize, and the window that presents it. A play starts at the
 * machine's Engage, or at the cashier's Play when coins matter, draws a prize on the way and ends
 * in the window; the machine takes no new play until the window is hidden and a few frames have
 * let it reset. The fairness tests tally the drawn index over many plays or seeds and compare the
 * counts with wide bands. Some tests shorten durations and raise speeds before playing, so that
 * many plays stay quick.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

public class BonusGameTests
{
    private static Headless Bonus(int coins = 0, int seed = 1, string? script = null)
    {
        // Without coins the item list stays empty, with no entry of zero.
        var items = coins > 0 ? new[] { new KeyValuePair<string, int>("coins", coins) } : Array.Empty<KeyValuePair<string, int>>();
        return new Headless(new HostOptions { FirstScene = SceneNames.BonusGame, Items = items, Seed = seed }, script);
    }

    private static SlotMachine Machine(Headless h) => h.World.FindObjectOfType<SlotMachine>()!;
    private static RewardWindow Window(Headless h) => h.World.FindObjectOfType<RewardWindow>()!;

    /// <summary>A play from the handle to the open window, on quick settings.</summary>
    private static void PlayToWindow(Headless h, SlotMachine m)
    {
        // Engage goes straight to the machine and past the cashier, so a play started here needs
        // no coins. It returns false on a busy machine, so callers must have waited for Idle.
        Assert.True(m.Engage());
        h.FramesUntil(() => m.State == SlotMachine.Phase.Presenting, 600);
    }

    [Fact]
    public void The_machine_draws_each_prize_about_equally_often_over_seeds()
    {
        // One tally runs across the six seeds, 6 x 100 = 600 plays, so the result does not hang on
        // a single random sequence.
        var counts = new int[PrizeTable.Prizes.Count];
        for (var seed = 1; seed <= 6; seed++)
        {
            using var h = Bonus(seed: seed);
            h.Frames(2);
            var m = Machine(h);
            m.shufflesInterval = 0.02f;
            m.dropSpeed = 30f;
            for (var play = 0; play < 100; play++)
            {
                PlayToWindow(h, m);
                counts[m.DrawnIndex]++;
                // Hide has to come first: a presenting machine refuses the next Engage, and it
                // gets back to Idle only in the frames after the window has gone.
                Window(h).Hide();
                h.FramesUntil(() => m.State == SlotMachine.Phase.Idle, 10);
            }
            Assert.Equal(0, h.World.ErrorCount);
        }
        // 100 expected each; a fair draw stays well inside this band (about four standard deviations).
        Assert.All(counts, c => Assert.InRange(c, 60, 140));
    }

    [Fact]
    public void With_one_option_the_same_prize_drops_every_time()
    {
        using var h = Bonus();
        h.Frames(2);
        var m = Machine(h);
        // Only option 0 is left, so the draw has a single outcome. The list must be cut before the
        // first play.
        m.options.RemoveRange(1, m.options.Count - 1);
        m.shufflesInterval = 0.02f;
        m.dropSpeed = 30f;
        for (var i = 0; i < 5; i++)
        {
            PlayToWindow(h, m);
            Assert.Equal(0, m.DrawnIndex);
            Window(h).Hide();
            h.FramesUntil(() => m.State == SlotMachine.Phase.Idle, 10);
        }
    }

    [Fact]
    public void Engage_is_ignored_while_shaking_dropping_and_presenting_and_works_again_once_reset()
    {
        using var h = Bonus();
        h.Frames(2);
        var m = Machine(h);
        var played = 0;
        // Counts the prizes that arrive. Of the five Engage calls up to the check below, only the
        // first is taken, so the event must fire once.
        m.onRewardDroppedOff.AddListener(() => played++);
        Assert.True(m.Engage());
        Assert.Equal(SlotMachine.Phase.Shaking, m.State);
        Assert.False(m.Engage());
        h.FramesUntil(() => m.State == SlotMachine.Phase.Dropping, 120);
        Assert.False(m.Engage());
        h.FramesUntil(() => m.State == SlotMachine.Phase.Presenting, 120);
        Assert.False(m.Engage());
        // Thirty more frames into the presentation the machine must still refuse; time alone does
        // not free it, only Hide does.
        h.Frames(30);
        Assert.False(m.Engage());
        Assert.Equal(1, played);

        Window(h).Hide();
        h.Frames(2);
        Assert.Equal(SlotMachine.Phase.Idle, m.State);
        Assert.True(m.Engage());
    }

    [Fact]
    public void The_balls_float_while_shaken_fall_back_after_and_stay_inside_the_glass_without_passing_through_each_other()
    {
        using var h = Bonus();
        h.Frames(2);
        var m = Machine(h);
        Assert.Equal(BonusGameSceneBuilder.BallCount, m.balls.Count);
        var pinned = m.balls[0];
        // One ball is made different before the shaking starts: static, so that it must stay put,
        // and with a gravity scale of 0.5, so that putting back each ball's own value can be told
        // from setting them all to 1.
        pinned.bodyType = RigidbodyType2D.Static;
        pinned.gravityScale = 0.5f;
        var pinnedAt = pinned.Transform.Position;
        // The resting places are kept in the order of m.balls, so the index of a ball finds its
        // old place later.
        var rest = m.balls.Select(b => b.Transform.Position).ToArray();

        m.Engage();
        h.Frames(40);
        // While shaken, the balls have no gravity; the machine keeps the old values in
        // gravityByBody, and a ball missing there could not get its own value back.
        Assert.All(m.balls, b => Assert.Equal(0f, b.gravityScale));
        Assert.True(m.gravityByBody.ContainsKey(pinned));
        Assert.True(m.balls.Skip(1).Count(b => b.velocity.Length() > 0.5f) >= m.balls.Count / 2, "the pushes set the balls moving");
        Assert.Equal(pinnedAt, pinned.Transform.Position); // a static body gets no push
        Assert.True(m.Hits >= 3, "the hit sounds rattle while the balls are shaken");

        h.FramesUntil(() => m.State == SlotMachine.Phase.Presenting, 200);
        // The pinned ball gets 0.5 back and the others 1, which shows that the values are restored
        // per ball.
        Assert.Equal(0.5f, pinned.gravityScale);
        Assert.All(m.balls.Skip(1), b => Assert.Equal(1f, b.gravityScale));
        h.Frames(240); // they settle on the floor again
        var moved = m.balls.Skip(1).Count(b => Vector3.Distance(b.Transform.Position, rest[m.balls.IndexOf(b)]) > 0.05f);
        Assert.True(moved > 5, "the balls were stirred");
        var centre = m.Transform.Position;
        const float r = BonusGameSceneBuilder.BallRadius;
        foreach (var b in m.balls)
        {
            // Positions are taken relative to the machine's centre. The glass reaches 1.8 to each
            // side and 1.5 up and down; a ball's centre must stay one radius inside that, with
            // 0.03 of slack for contacts.
            var p = b.Transform.Position - centre;
            Assert.InRange(p.X, -1.8f + r - 0.03f, 1.8f - r + 0.03f);
            Assert.InRange(p.Y, -1.5f + r - 0.03f, 1.5f - r + 0.03f);
        }
        // The pinned ball is left out of the mean, since it cannot fall.
        var falling = m.balls.Skip(1).Select(b => b.Transform.Position.Y - centre.Y).Average();
        Assert.True(falling < -0.6f, $"the balls lie in the lower part of the glass again (mean height {falling:F2})");
        // Starting j at i + 1 checks each pair once. Touching balls have centres 2r apart; the
        // factor 0.9 lets contacts press in by a tenth, while a ball passing through another would
        // come closer.
        for (var i = 0; i < m.balls.Count; i++)
            for (var j = i + 1; j < m.balls.Count; j++)
                Assert.True(Vector3.Distance(m.balls[i].Transform.Position, m.balls[j].Transform.Position) > 2 * r * 0.9f,
                    $"balls {i} and {j} overlap");
    }

    [Fact]
    public void The_prize_drops_along_its_path_with_its_shadow_then_flies_to_the_window()
    {
        using var h = Bonus();
        h.Frames(2);
        var m = Machine(h);
        m.Engage();
        h.FramesUntil(() => m.State == SlotMachine.Phase.Dropping, 120);
        var visual = m.options[m.DrawnIndex].Visuals!.GameObject.GetComponent<RectTransform>()!;
        // The places are compared as centres on the screen, so objects under different parents can
        // be measured against each other.
        var start = ScreenPlace.Centre(m.startDropPosition!);
        var end = ScreenPlace.Centre(m.endDropPosition!);
        Assert.True(visual.GameObject.ActiveInHierarchy);
        // At the start of the drop the prize may have covered less than a fifth of its path.
        Assert.True(Vector2.Distance(ScreenPlace.Centre(visual), start) < Vector2.Distance(start, end) * 0.2f);
        var shadowSeen = 0f;
        // Each frame of the drop is sampled before the next one runs, so the checks see only
        // places on the path. The strongest shadow is remembered, because the shadow is back at
        // zero alpha when the drop ends.
        while (m.State == SlotMachine.Phase.Dropping)
        {
            var p = ScreenPlace.Centre(visual);
            Assert.InRange(p.X, start.X - 0.01f, start.X + 0.01f); // straight down the path
            Assert.InRange(p.Y, end.Y - 0.01f, start.Y + 0.01f);
            shadowSeen = MathF.Max(shadowSeen, m.shadow!.color.a);
            h.Frames(1);
        }
        Assert.True(shadowSeen > 0.3f, "the shadow shows under the falling prize");
        Assert.Equal(0f, m.shadow!.color.a);
        var window = Window(h);
        // The Presenting phase begins with the flight, not with the landing; IsPresenting turns
        // false once the prize has arrived, and only then do place and scale match the target.
        Assert.True(window.IsPresenting);
        h.FramesUntil(() => !window.IsPresenting, 120);
        Assert.Equal(ScreenPlace.Centre(window.rewardTargetPosition!), ScreenPlace.Centre(visual));
        Assert.Equal(window.rewardTargetPosition!.Transform.LocalScale, visual.Transform.LocalScale);
        Assert.Equal((1f, 1f), (window.group!.alpha, window.shineGroup!.alpha));
        Assert.True(window.flares!.ActiveInHierarchy);
    }

    [Fact]
    public void Hide_during_the_flight_puts_the_prize_back_as_it_was_and_the_machine_resets()
    {
        using var h = Bonus();
        h.Frames(2);
        var m = Machine(h);
        var window = Window(h);
        m.Engage();
        h.FramesUntil(() => m.State == SlotMachine.Phase.Presenting, 200);
        var visual = m.options[m.DrawnIndex].Visuals!;
        var rect = visual.GameObject.GetComponent<RectTransform>()!;
        // The window notes the prize's parent, place and scale when it takes it over, and Hide
        // restores from these. They are read after Presenting has begun, when they belong to this
        // prize.
        var parent = window.initialRewardObjectParent;
        var place = window.initialRewardPosition;
        var scale = window.initialRewardScale;
        Assert.NotSame(parent, visual.Parent); // it flies inside the window
        // Ten frames move the prize off its starting place; otherwise the restore below would have
        // nothing to prove.
        h.Frames(10);
        Assert.True(window.IsPresenting);
        Assert.NotEqual(place, ScreenPlace.Centre(rect));

        window.Hide();
        Assert.Same(parent, visual.Parent);
        // Changing the parent recomputes the position, so a small rounding error is allowed here,
        // while the scale must match exactly.
        Assert.True(Vector2.Distance(place, ScreenPlace.Centre(rect)) < 1e-3f);
        Assert.Equal(scale, visual.LocalScale);
        Assert.Equal("Idle", visual.GameObject.GetComponent<Animator>()!.State);
        Assert.False(window.IsPresenting);
        Assert.Equal((0f, false, 0f), (window.group!.alpha, window.group.blocksRaycasts, window.shineGroup!.alpha));

        // Hide alone puts the prize back; it is the machine's own reset, in the frames after, that
        // switches it off.
        h.Frames(3);
        Assert.Equal(SlotMachine.Phase.Idle, m.State);
        Assert.False(visual.GameObject.ActiveSelf);
        Assert.Equal(scale, visual.LocalScale);
    }

    [Fact]
    public void A_second_presentation_while_one_runs_is_ignored_and_its_action_never_called()
    {
        using var h = Bonus();
        h.Frames(2);
        var window = Window(h);
        var prizes = Machine(h).options.Select(o => o.Visuals!.GameObject).ToArray();
        // The window is called without the machine here, so the test activates the prizes itself.
        prizes[0].SetActive(true);
        prizes[1].SetActive(true);
        int first = 0, second = 0;
        // The action runs on Hide and not on arrival: two Hide calls below give a count of exactly
        // two. The refused call must leave both the shown prize and its action untouched.
        window.ShowReward(prizes[0], () => first++);
        window.ShowReward(prizes[1], () => second++);
        Assert.Same(prizes[0], window.rewardObject);
        h.FramesUntil(() => !window.IsPresenting, 120);
        window.Hide();
        window.Hide(); // the action stays: a second Hide calls it again
        Assert.Equal((2, 0), (first, second));
    }

    [Fact]
    public void A_play_costs_coins_pays_its_prize_once_and_cannot_start_without_the_coins()
    {
        using var h = Bonus(coins: 150, script: "0.3 press PlayButton\n");
        h.Frames(25);
        var m = Machine(h);
        Assert.True(m.IsBusy);
        // The cost is taken when the play starts, 150 - 100 = 50, before the prize is known to the
        // player.
        Assert.Equal(50, h.Items.GetCount("coins"));
        h.FramesUntil(() => m.State == SlotMachine.Phase.Presenting, 200);
        var prize = PrizeTable.Prizes[m.DrawnIndex];
        var caption = h.World.Find(RewardWindowBuilder.CaptionName)!.GetComponent<Label>()!.text;
        Assert.Equal(prize.Caption, caption);
        // The prize is already paid while the window is still open. A coin prize adds to the 50
        // left; another prize leaves the 50 alone and goes to its own entry.
        Assert.Equal(prize.Entry == "coins" ? 50 + prize.Amount : 50, h.Items.GetCount("coins"));
        if (prize.Entry != "coins") Assert.Equal(prize.Amount, h.Items.GetCount(prize.Entry));

        h.World.Input.QueueKeyTap(Quarrant.Engine.Input.Key.Escape); // Collect
        h.FramesUntil(() => m.State == SlotMachine.Phase.Idle, 30);
        // With the window open, Escape only closes it; it must not leave the scene as well.
        Assert.Equal(SceneNames.BonusGame, h.World.Scenes.ActiveSceneName);
        var cashier = h.World.FindObjectOfType<BonusGameCashier>()!;
        Assert.Equal(1, cashier.Plays);

        // One coin below the cost is the edge case: the play is refused, and neither the items nor
        // the count of plays may change.
        h.Items.SetCount("coins", PrizeTable.PlayCost - 1);
        var before = h.Items.Snapshot();
        Assert.False(cashier.Play());
        h.Frames(1);
        Assert.False(h.World.Find(BonusGameSceneBuilder.PlayButtonName)!.GetComponent<Button>()!.interactable);
        Assert.Equal(BonusGameCashier.ShortText, h.World.Find("CostText")!.GetComponent<Label>()!.text);
        Assert.Equal(before, h.Items.Snapshot());
        Assert.False(m.IsBusy);
        Assert.Equal(1, cashier.Plays);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(100, true)]
    public void Leaving_mid_play_gives_back_the_coins_of_an_undecided_play_and_pays_a_decided_prize(int frames, bool decided)
    {
        using var h = Bonus(coins: 100, script: "0.2 press PlayButton\n");
        // The first twelve frames bring the script to its press; the rest choose the moment of
        // leaving, before or after the draw. DrawnIndex is negative until the prize is decided.
        h.Frames(12 + frames);
        var m = Machine(h);
        Assert.Equal(decided, m.DrawnIndex >= 0);
        // The index is read before leaving, while the machine's scene is still loaded.
        var index = m.DrawnIndex;
        h.World.FindObjectOfType<Quarrant.Game.Screens.BonusGameScreen>()!.BackButton();
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 30);
        // The play used up all 100 coins, so a refund gives back exactly the starting items. For a
        // decided play the balance starts from zero, so the same check holds for a coin prize and
        // for the others.
        if (!decided) Assert.Equal(new[] { new KeyValuePair<string, int>("coins", 100) }, h.Items.Snapshot());
        else
        {
            var prize = PrizeTable.Prizes[index];
            Assert.Equal(prize.Amount, h.Items.GetCount(prize.Entry));
        }
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void A_claw_crane_play_lifts_the_capsule_under_the_claw_and_pays_the_prize_drawn_as_it_closes()
    {
        using var h = Bonus(coins: 100, script: "0.2 press ClawCraneTab\n");
        h.Frames(30);
        // Choosing the crane's tab takes the ball machine's game out of what Find can see.
        Assert.Null(h.World.Find(BonusGameSceneBuilder.BallMachineGameName));
        var crane = h.World.FindObjectOfType<ClawCrane>()!;
        h.Frames(60); // the capsules settle
        var cashier = h.World.Find(BonusGameSceneBuilder.ClawCraneGameName)!.GetComponent<BonusGameCashier>()!;
        Assert.True(cashier.Play());
        // The cashier has already engaged the crane, so a second start is refused.
        Assert.False(crane.Engage());
        Assert.Equal(-1, crane.DrawnIndex); // nothing is decided while the claw goes down
        // Held is set when the claw has closed on a capsule, and by then the draw must have given
        // a valid index.
        h.FramesUntil(() => crane.Held != null, 200);
        var held = crane.Held!;
        Assert.InRange(crane.DrawnIndex, 0, PrizeTable.Prizes.Count - 1);
        var prize = PrizeTable.Prizes[crane.DrawnIndex];
        h.FramesUntil(() => crane.State == ClawCrane.Phase.Presenting, 600);
        Assert.Equal(prize.Amount, h.Items.GetCount(prize.Entry));
        Assert.Equal(prize.Caption, cashier.prizeCaption!.text);
        Window(h).Hide();
        // The crane goes back to Sweeping, the phase in which it waits for the next grab.
        h.FramesUntil(() => crane.State == ClawCrane.Phase.Sweeping, 10);
        Assert.True(held.GameObject.ActiveInHierarchy); // the capsule drops back in
        Assert.Equal(RigidbodyType2D.Dynamic, held.bodyType);
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void The_crane_s_capsules_look_alike_so_nothing_in_the_pit_shows_a_prize()
    {
        using var h = Bonus(script: "0.2 press ClawCraneTab\n");
        h.Frames(30);
        var looks = h.World.FindObjectsOfType<PrizeCapsule>().Select(c => c.GetComponent<SpriteRenderer>()!.Sprite).Distinct().ToList();
        // The count makes sure that the whole set of capsules was compared, not just a few.
        Assert.Equal(BonusGameSceneBuilder.CapsuleCount, h.World.FindObjectsOfType<PrizeCapsule>().Count);
        Assert.Single(looks);
    }

    /// <summary>
    /// One aimed grab per seed, with the GRAB button pressed at the same moment, so the claw comes down on the
    /// same capsule every time: the prize it wins is drawn, not chosen by the aim.
    /// </summary>
    [Fact]
    public void Grabs_aimed_at_the_same_capsule_win_each_prize_about_equally_often()
    {
        var counts = new int[PrizeTable.Prizes.Count];
        // Collects capsule names; one name left at the end means that each seed grabbed the same
        // capsule.
        var grabbed = new HashSet<string>();
        const int seeds = 60;
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var h = Bonus(coins: 100, seed: seed, script: "0.2 press ClawCraneTab\n");
            // Each seed waits the same 90 frames before the grab, so the sweeping claw is at the
            // same point and only the draw can differ.
            h.Frames(90);
            var crane = h.World.FindObjectOfType<ClawCrane>()!;
            h.Press(BonusGameSceneBuilder.GrabButtonName);
            h.FramesUntil(() => crane.Held != null, 200);
            grabbed.Add(crane.Held!.GameObject.Name);
            counts[crane.DrawnIndex]++;
        }
        Assert.Single(grabbed); // the very same capsule, every time
        // 10 expected each; a fair draw of 60 stays inside this band (more than three standard deviations).
        Assert.All(counts, c => Assert.InRange(c, 1, 22));
        Assert.True(counts.Count(c => c > 0) == counts.Length, string.Join(",", counts));
    }

    /// <summary>Plays a machine over and over on quick settings and counts how often each prize comes out.</summary>
    private static int[] PrizeCounts(string tab, int plays, int seed)
    {
        var counts = new int[PrizeTable.Prizes.Count];
        // The coins cover exactly the given number of plays; prizes can only add to them.
        using var h = Bonus(coins: PrizeTable.PlayCost * plays, seed: seed, script: $"0.2 press {tab}\n");
        h.Frames(60);
        IPrizeMachine machine = tab == "ClawCraneTab" ? h.World.FindObjectOfType<ClawCrane>()! : Machine(h);
        // Only the pattern that fits the chosen machine matches, so one of these two lines does
        // nothing. They change speeds and intervals, not the draw.
        if (machine is ClawCrane crane) (crane.lowerSpeed, crane.liftSpeed, crane.sweepSpeed) = (12f, 12f, 6f);
        if (machine is SlotMachine slot) (slot.shufflesInterval, slot.dropSpeed) = (0.02f, 30f);
        var window = Window(h);
        window.moveDuration = 0.02f;
        window.animationDuration = 0.02f;
        window.shineGroupAppearDuration = 0.02f;
        // The cashiers are told apart by the machine they serve, since a play must be paid at the
        // one that starts this machine.
        var cashier = h.World.FindObjectsOfType<BonusGameCashier>().First(c => ReferenceEquals(c.machine, machine));
        for (var i = 0; i < plays; i++)
        {
            Assert.True(cashier.Play());
            h.FramesUntil(() => window.IsShown, 900);
            // The index is read while the window is up, before Hide lets the machine reset.
            counts[machine.DrawnIndex]++;
            window.Hide();
            h.FramesUntil(() => !machine.IsBusy, 60);
        }
        Assert.Equal(0, h.World.ErrorCount);
        return counts;
    }

    [Fact]
    public void Both_machines_give_each_prize_about_equally_often_and_so_the_same_coins_back_on_average()
    {
        const int plays = 150;
        var machineCounts = PrizeCounts("BallMachineTab", plays, 7);
        var craneCounts = PrizeCounts("ClawCraneTab", plays, 7);
        // Averages the coins won per play, counting other prizes as nothing. For example, 25 wins
        // of a 200-coin prize in 150 plays would give 5000 / 150, about 33.3; the cast keeps the
        // fraction.
        double CoinsBack(int[] c) => c.Select((n, i) => PrizeTable.Prizes[i].Entry == "coins" ? n * PrizeTable.Prizes[i].Amount : 0).Sum() / (double)plays;
        // 25 expected each of 150 plays; a fair draw stays inside this band (about three and a half standard deviations).
        Assert.All(machineCounts, c => Assert.InRange(c, 8, 42));
        Assert.All(craneCounts, c => Assert.InRange(c, 8, 42));
        // Both give back a third of a play's cost in coins on average (about 33 of 100), the same within chance.
        Assert.InRange(CoinsBack(machineCounts), 20, 47);
        Assert.InRange(CoinsBack(craneCounts), 20, 47);
    }

    [Fact]
    public void A_play_gives_back_on_average_far_fewer_coins_than_it_costs()
    {
        // The bonus games turn coins into power-ups with a little luck; they are no endless source of coins.
        Assert.True(PrizeTable.MeanCoinsBack < PrizeTable.PlayCost / 2.0, $"a play of {PrizeTable.PlayCost} gives back {PrizeTable.MeanCoinsBack:F0} coins on average");
        // More than half of the table must pay something other than coins; with six prizes that
        // means at least four.
        Assert.True(PrizeTable.Prizes.Count(p => p.Entry != "coins") > PrizeTable.Prizes.Count / 2);
    }

    [Fact]
    public void The_gems_tab_leads_to_the_classic_board_whose_back_button_comes_back_here()
    {
        using var h = Bonus(script: "0.2 press GemsTab\n0.5 press PlayGemsButton\n");
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.ClassicBoard, 120);
        // The new scene gets two frames to start before the key is queued for it.
        h.Frames(2);
        h.World.Input.QueueKeyTap(Quarrant.Engine.Input.Key.Escape);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.BonusGame, 120);
        Assert.Equal(0, h.World.ErrorCount);
    }
}
