using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Effects;

namespace Quarrant.Game.Scenes;

/// <summary>The templates of the boards' effects, shared by the level and the classic board.</summary>
public static class EffectTemplates
{
    /// <summary>The burst where a block is cleared; it removes itself once faded.</summary>
    public static GameObject MatchBurst(World world)
    {
        var match = world.CreateTemplate("MatchEffect");
        match.AddComponent<SpriteRenderer>(r => { r.Sprite = BlockArt.MatchEffect(); r.SortingOrder = 2; });
        match.AddComponent<BurstEffect>();
        match.AddComponent<DestroyOnAnimationEnd>();
        return match;
    }

    /// <summary>
    /// A twinkle over the board, fading over <paramref name="seconds"/>; with <paramref name="endsItself"/> it
    /// removes itself once faded, else whoever made it does.
    /// </summary>
    public static GameObject Sparkle(World world, float seconds, bool endsItself)
    {
        var sparkle = world.CreateTemplate("Sparkle");
        sparkle.AddComponent<SpriteRenderer>(r => { r.Sprite = BlockArt.Decoration(); r.SortingOrder = 3; });
        sparkle.AddComponent<BurstEffect>(b => b.Duration = seconds);
        if (endsItself) sparkle.AddComponent<DestroyOnAnimationEnd>();
        return sparkle;
    }
}
