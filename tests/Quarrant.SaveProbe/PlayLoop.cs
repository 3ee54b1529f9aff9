using Quarrant.Engine;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Hosting;

namespace Quarrant.SaveProbe;

/// <summary>
/// <c>play DIR GAME SEED SETTINGS</c>: the real game, headless, on the save in DIR, playing GAME
/// ("ballmachine", "clawcrane" or "fortunewheel") one play after another as fast as the loop runs, until it
/// is killed. Every line it prints comes after the change it names has returned from the save:
/// <list type="bullet">
/// <item>"ready" once the screen is up;</item>
/// <item>bonus games: "staked" when a play's coins were taken, "drawn I" when it decided on prize I, "paid I"
/// when that prize was credited;</item>
/// <item>the wheel: "spin" when a spin was given (the saved key set to 1, as a watched video does), "spun I"
/// when it was used for a spin that stops on sector I, "paid I" when that sector's prize was credited.</item>
/// </list>
/// </summary>
internal static class PlayLoop
{
    public static int Run(string dir, string game, int seed, string settings)
    {
        var wheelGame = game == PendingPlays.FortuneWheel;
        using var session = HeadlessHost.StartSession(new HostOptions
        {
            DataDir = dir,
            FirstScene = wheelGame ? SceneNames.FortuneWheel : SceneNames.BonusGame,
            Seed = seed,
            SettingsFile = settings,
        });
        var world = session.World;
        void Step() => session.Step(HostOptions.DefaultFixedStep);
        Step();
        Step();
        return wheelGame ? Wheel(world, Step) : Bonus(world, game, Step);
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private static int Bonus(World world, string game, Action step)
    {
        if (game == PendingPlays.ClawCrane)
        {
            world.FindObjectOfType<Demo>()!.Show(1);
            step();
        }
        var cashier = world.FindObjectsOfType<BonusGameCashier>().Single(c => c.game == game);
        var machine = (IPrizeMachine)cashier.machine!;
        // Heard after the cashier's own listeners, which it added as it started: its change is in the save by then.
        machine.onPrizeDrawn.AddListener(() => Say("drawn " + machine.DrawnIndex));
        machine.onRewardDroppedOff.AddListener(() => Say("paid " + machine.DrawnIndex));
        var (window, presenting) = machine switch
        {
            SlotMachine s => (s.rewardWindow, (Func<bool>)(() => s.State == SlotMachine.Phase.Presenting)),
            ClawCrane c => (c.rewardWindow, () => c.State == ClawCrane.Phase.Presenting),
            _ => throw new InvalidOperationException("not a bonus game"),
        };
        Say("ready");
        while (true)
        {
            if (!machine.IsBusy)
            {
                if (!cashier.Play()) return Fail("a play could not start");
                Say("staked");
            }
            if (presenting()) window?.Hide();
            step();
        }
    }

    private static int Wheel(World world, Action step)
    {
        var screen = world.FindObjectOfType<FortuneWheel_Pers>()!;
        var wheel = screen.wheel!;
        for (var i = 0; i < wheel.sectors.Count; i++)
        {
            var sector = i;
            // Heard after the screen's own listener, which pays the sector.
            wheel.sectors[i].onWin.AddListener(() => Say("paid " + sector));
        }
        Say("ready");
        while (true)
        {
            if (!wheel.IsBusy)
            {
                world.Prefs.SetInt(PrefKeys.FortuneWheel, 1);
                Say("spin");
                screen.SpinButton();
                if (!wheel.IsBusy) return Fail("the spin did not start");
                Say("spun " + wheel.WinningIndex);
            }
            step();
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("probe: " + why);
        return 1;
    }
}
