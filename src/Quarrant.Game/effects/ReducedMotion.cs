using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Effects;

/// <summary>
/// The reduced-motion option ("reducedMotion" 1): the screens' decorations hold still (drifting blocks, the
/// title's wave, smoke, flares, turning signs, fliers, the bobbing hint pointer, the marker's hop, a
/// shaking padlock, swelling prizes); the game's own moves (swaps, falls, the wheel's spin, the machine's
/// play) stay. Read every frame, so a change in the options shows at once.
/// </summary>
public static class ReducedMotion
{
    public static bool IsOn(World world) => world.Prefs.GetInt(PrefKeys.ReducedMotion) == 1;
}
