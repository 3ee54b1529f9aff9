using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>
/// Removes its object, children included, when the object's animation calls for it. The engine's
/// animations raise no events of their own, so the animation that plays on the object calls
/// <see cref="DestroyParent"/> when it has played out: <see cref="BurstEffect"/> does so once it has faded.
/// An object without such an animation keeps the component idle.
/// </summary>
public sealed class DestroyOnAnimationEnd : Component
{
    /// <summary>
    /// Destroys the object that carries this component (not its parent, despite the name), with all its
    /// children, at the end of the frame.
    /// </summary>
    public void DestroyParent() => Destroy(GameObject);
}
