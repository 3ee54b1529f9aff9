using System.Collections;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Timing;

namespace Quarrant.Game.Effects;

/// <summary>
/// Sends a flier across the background every <see cref="delay"/> seconds, the first one <see cref="delay"/>
/// seconds after the scene starts: a copy of the bird template at a random whole-number height between the
/// bottom and top margins, from the left margin flying right or, as often, from the right margin turned
/// round and flying left, at <see cref="speed"/> units a second. The margins and the fliers share a parent.
/// It sets its delay to 5 and its speed to 15 when the scene starts. With reduced motion the sky stays
/// empty: the schedule runs on, but nothing is sent.
/// </summary>
public sealed class SpawnerBird : Behaviour
{
    public const string ScriptsTag = "Scripts";

    public GameObject? birdTemplate;
    public Transform? topMargin, bottomMargin, leftMargin, rightMargin;
    public float delay = 5f;
    public float speed = 15f;

    public int Sent { get; private set; }

    protected override void Start()
    {
        delay = 5f;
        speed = 15f;
        StartCoroutine(Send());
    }

    private IEnumerator Send()
    {
        while (true)
        {
            yield return new WaitForSeconds(delay);
            if (!ReducedMotion.IsOn(World)) SendOne();
        }
    }

    /// <summary>One flier, now.</summary>
    public GameObject? SendOne()
    {
        if (birdTemplate == null || topMargin == null || bottomMargin == null || leftMargin == null || rightMargin == null) return null;
        var low = (int)MathF.Round(MathF.Min(bottomMargin.LocalPosition.Y, topMargin.LocalPosition.Y));
        var high = (int)MathF.Round(MathF.Max(bottomMargin.LocalPosition.Y, topMargin.LocalPosition.Y));
        var y = Random.Range(low, high);
        var fromRight = Random.Range(0, 2) == 1;
        var bird = Instantiate(birdTemplate);
        bird.Transform.SetParent(leftMargin.Parent, false);
        var start = fromRight ? rightMargin : leftMargin;
        bird.Transform.LocalPosition = new Vector3(start.LocalPosition.X, y, 0);
        var s = bird.Transform.LocalScale;
        // Turned half a turn about the vertical axis: its picture mirrored.
        bird.Transform.LocalScale = new Vector3(fromRight ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        bird.SetActive(true);
        var item = bird.GetComponent<ObjectItem>() ?? bird.AddComponent<ObjectItem>();
        item.speed = fromRight ? -speed : speed;
        item.farMargin = fromRight ? leftMargin : rightMargin;
        Sent++;
        return bird;
    }
}
