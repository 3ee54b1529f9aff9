using Quarrant.Engine.Rendering;

namespace Quarrant.Engine.UI;

/// <summary>A drawn screen control. Raycast targets catch touches for the controls under them.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Opacity after every canvas group above the control.</summary>
    public float EffectiveAlpha => color.a * GroupAlpha;

    /// <summary>Opacity of every canvas group above the control (and on it), its own colour left out.</summary>
    public float GroupAlpha
    {
        get
        {
            var a = 1f;
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var c in t.GameObject.Components)
                    if (c is CanvasGroup { IsActiveAndEnabled: true } g) a *= g.alpha;
            return a;
        }
    }
}
