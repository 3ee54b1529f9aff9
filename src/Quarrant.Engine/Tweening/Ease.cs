namespace Quarrant.Engine.Tweening;

/// <summary>Easing curves: t runs from 0 to 1.</summary>
public static class Ease
{
    public static float Linear(float t) => t;

    /// <summary>Fast start, soft landing: 1 - (1 - t)^4.</summary>
    public static float OutQuart(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u * u;
    }
}
