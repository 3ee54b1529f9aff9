using System.Numerics;
using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>A simpler flier: always left to right at <see cref="moveSpeed"/> units a second, gone once past <see cref="rightMargin"/>.</summary>
public sealed class BirdItem : Behaviour
{
    public float moveSpeed = 15f;
    public Transform? rightMargin;

    protected override void Update()
    {
        Transform.LocalPosition += new Vector3(moveSpeed * Time.deltaTime, 0, 0);
        if (rightMargin != null && Transform.LocalPosition.X > rightMargin.LocalPosition.X) Destroy(GameObject);
    }
}
