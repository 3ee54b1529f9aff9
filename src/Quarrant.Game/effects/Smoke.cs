using System.Collections;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>
/// Rising smoke: puffs copied from a template that each rise from near the template's place, grow and fade
/// along the scene's curves, and start over. Enabling it again replaces the puffs of the last time. With
/// reduced motion no puff rises: they wait unseen until motion is back.
/// </summary>
public sealed class Smoke : Behaviour
{
    public int smokeParticlesCount = 5;
    /// <summary>The template puff: a screen image, hidden while the smoke runs.</summary>
    public GameObject? smokePrototype;
    public float minHeight = 60f, maxHeight = 120f;
    public float minSize = 24f, maxSize = 44f;
    /// <summary>How much of its rise a puff makes a second.</summary>
    public float minSpeed = 0.4f, maxSpeed = 0.7f;
    /// <summary>How far from the template a puff may start, in pixels.</summary>
    public float spawnShift = 8f;
    public ColorGradient colorOverRatio = new((0f, Color.white.WithAlpha(0f)), (0.2f, Color.white.WithAlpha(0.6f)), (1f, Color.white.WithAlpha(0f)));
    public Curve sizeOverRatio = Curve.Line(0.5f, 1.4f);

    public List<GameObject> createdSmokeParticles = new();

    protected override void OnEnable()
    {
        foreach (var puff in createdSmokeParticles) Destroy(puff);
        createdSmokeParticles.Clear();
        if (smokePrototype == null) return;
        smokePrototype.SetActive(false);
        var parent = smokePrototype.Transform.Parent;
        for (var i = 0; i < smokeParticlesCount; i++)
        {
            var puff = Instantiate(smokePrototype);
            puff.Transform.SetParent(parent, false);
            puff.SetActive(true);
            createdSmokeParticles.Add(puff);
            StartCoroutine(Rise(puff));
        }
    }

    protected override void OnDisable() => StopAllCoroutines();

    private IEnumerator Rise(GameObject puff)
    {
        var rect = puff.GetComponent<RectTransform>();
        var image = puff.GetComponent<Image>();
        if (rect == null) yield break;
        var p0 = rect.AnchoredPosition;
        while (puff.Exists())
        {
            if (ReducedMotion.IsOn(World))
            {
                if (image != null) image.color = image.color.WithAlpha(0f);
                yield return null;
                continue;
            }
            // A new cycle: somewhere near the template, behind the puffs already rising.
            var start = p0 + Random.InsideUnitCircle() * Random.Range(0f, spawnShift);
            rect.Transform.SetSiblingIndex(0);
            var size = Random.Range(minSize, maxSize);
            var end = p0 + Vector2.UnitY * Random.Range(minHeight, maxHeight);
            var speed = Random.Range(minSpeed, maxSpeed);
            var r = 0f;
            while (true)
            {
                r += Time.deltaTime * speed;
                var s = sizeOverRatio.Evaluate(r) * size;
                rect.Size = new Vector2(s, s);
                rect.AnchoredPosition = start + (end - start) * MathF.Min(r, 1f);
                if (image != null) image.color = colorOverRatio.Evaluate(r);
                if (r >= 1f || !(speed > 0f)) break;
                yield return null;
            }
            if (!(speed > 0f)) yield return null;
        }
    }
}
