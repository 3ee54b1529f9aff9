using System.Numerics;
using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>A flier of the background: moves along by <see cref="speed"/> units a second and is gone once past <see cref="farMargin"/>.</summary>
public sealed class ObjectItem : Behaviour
{
    /// <summary>Units a second; below 0 it flies to the left.</summary>
    public float speed;
    public Transform? farMargin;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p + new Vector3(speed * Time.deltaTime, 0, 0);
        if (farMargin == null) return;
        var x = Transform.LocalPosition.X;
        var far = farMargin.LocalPosition.X;
        if ((speed > 0 && x > far) || (speed < 0 && x < far)) Destroy(GameObject);
    }
}
