using Quarrant.Engine;

namespace Quarrant.Game.Level;

/// <summary>
/// Shows parts of the level's HUD only when they mean something: <see cref="whileRunning"/> from the start
/// button until the level is over, in a level that can be paused (the pause button: there is nothing to
/// pause before the start, nor in the tutorial), and
/// <see cref="storyOnly"/> outside endless runs (the bomb's item count: the endless bomb uses no item).
/// </summary>
public sealed class LevelStateVisibility : Behaviour
{
    /// <summary>The object that carries the level controllers.</summary>
    public GameObject? levelObject;
    public GameObject[] whileRunning = Array.Empty<GameObject>();
    public GameObject[] storyOnly = Array.Empty<GameObject>();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var level = LevelController.ActiveOn(levelObject);
        if (level == null) return;
        var running = level.IsStarted && !level.gameOver && level.OffersPause;
        foreach (var go in whileRunning) Show(go, running);
        foreach (var go in storyOnly) Show(go, !level.IsEndlessMode);
    }

    private static void Show(GameObject go, bool shown)
    {
        if (go.ActiveSelf != shown) go.SetActive(shown);
    }
}
