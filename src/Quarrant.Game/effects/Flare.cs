using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>
/// A flare drifting inside a circle round its parent's centre: it picks a direction, a speed and a time to
/// keep them, bounces back off the circle's edge, turns slowly, and its opacity follows a curve over time;
/// when it fades out completely it jumps somewhere new. With reduced motion it stays where it is.
/// </summary>
public sealed class Flare : Behaviour
{
    public float maxPositionRadiusVectorLength = 500f;
    public float minMovementDuration = 3f;
    public float maxMovementDuration = 6f;
    public float minMovementSpeed = 50f;
    public float maxMovementSpeed = 250f;
    /// <summary>Degrees a second about the screen's normal.</summary>
    public float rotationSpeed = 30f;
    public Curve alphaOverLifeTime = Curve.Constant(1f);

    public Image? image;
    public RectTransform? rectTransform;
    public float movementTimeLeft;
    public Vector2 movementDirection;
    public float movementSpeed;
    public int shift;

    protected override void Start()
    {
        shift = Random.Range(0, 1000);
        image = GetComponent<Image>();
        rectTransform = GetComponent<RectTransform>();
        Jump();
    }

    private void Jump()
    {
        if (rectTransform != null)
            rectTransform.AnchoredPosition = Random.InsideUnitCircle() * Random.Range(0f, maxPositionRadiusVectorLength);
    }

    protected override void Update()
    {
        if (rectTransform == null || ReducedMotion.IsOn(World)) return;
        var dt = Time.deltaTime;
        if (movementTimeLeft <= 0f)
        {
            movementDirection = Random.Direction();
            movementTimeLeft = Random.Range(minMovementDuration, maxMovementDuration);
            movementSpeed = Random.Range(minMovementSpeed, maxMovementSpeed);
        }
        var p = rectTransform.AnchoredPosition + movementDirection * movementSpeed * dt;
        if (p.Length() >= maxPositionRadiusVectorLength && Vector2.Dot(movementDirection, p) > 0f)
        {
            // Back onto the circle, heading the other way.
            p = p.Length() > 0f ? Vector2.Normalize(p) * maxPositionRadiusVectorLength : p;
            movementDirection = -movementDirection;
        }
        rectTransform.AnchoredPosition = p;
        if (image != null)
        {
            var alpha = alphaOverLifeTime.Evaluate(Time.time + shift);
            image.color = image.color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
            if (alpha <= 0.01f) Jump();
        }
        movementTimeLeft -= dt;
        Transform.LocalRotation += rotationSpeed * dt;
    }
}
