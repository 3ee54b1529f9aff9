using System.Numerics;
using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>
/// Keeps two markers just outside the left and right edges of the screen, whatever its width: their
/// parent is measured in screen pixels about the screen's middle, and they stand <see cref="margin"/>
/// pixels beyond the edges (where fliers come in and go out).
/// </summary>
public sealed class ScreenEdges : Behaviour
{
    public Transform? left, right;
    public float margin = 40f;

    protected override void Start() => Place();

    protected override void OnScreenResized() => Place();

    private void Place()
    {
        var half = World.ScreenSize.X / 2f + margin;
        if (left != null) left.LocalPosition = new Vector3(-half, left.LocalPosition.Y, left.LocalPosition.Z);
        if (right != null) right.LocalPosition = new Vector3(half, right.LocalPosition.Y, right.LocalPosition.Z);
    }
}
