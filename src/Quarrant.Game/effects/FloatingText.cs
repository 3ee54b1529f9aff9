using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>
/// A short-lived text or effect that removes itself <see cref="DestroyTime"/> game seconds after it starts.
/// It neither moves nor fades the object; any motion is the template's own.
/// </summary>
public sealed class FloatingText : Behaviour
{
    /// <summary>Lifetime in game seconds after the object starts; 0 removes it at the end of its first frame.</summary>
    public float DestroyTime = 3f;

    protected override void Start() => Destroy(GameObject, DestroyTime);
}
