using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Level;

/// <summary>
/// The endless bomb's recharge drawn as a ring of dots around the bomb that fills as the 20 seconds pass,
/// the seconds left written in its middle by the level. It lives on the countdown label's object, which
/// the level shows only while the bomb recharges.
/// </summary>
public sealed class RechargeRing : Behaviour
{
    /// <summary>The object that carries the level controllers.</summary>
    public GameObject? levelObject;
    public Image? ring;
    /// <summary>The ring's drawing with <c>lit</c> of its dots lit (0 to <see cref="dots"/>).</summary>
    public Func<int, Engine.Rendering.Sprite>? look;
    public int dots = 20;

    /// <summary>How many dots are lit now.</summary>
    public int Lit { get; private set; } = -1;

    protected override void LateUpdate()
    {
        var level = LevelController.ActiveOn(levelObject);
        if (level == null || ring == null || look == null) return;
        var lit = LitDots(level.bombTimeLeft, LevelController.EndlessBombRecharge, dots);
        if (lit == Lit) return;
        Lit = lit;
        ring.Sprite = look(lit);
    }

    /// <summary>The dots lit when <paramref name="secondsLeft"/> of a <paramref name="recharge"/>-second recharge remain.</summary>
    public static int LitDots(float secondsLeft, float recharge, int dots)
    {
        if (!(recharge > 0) || dots <= 0) return 0;
        var charged = 1f - Math.Clamp(secondsLeft / recharge, 0f, 1f);
        return Math.Clamp((int)MathF.Floor(charged * dots + 1e-4f), 0, dots);
    }
}
