using Quarrant.Engine.Rendering;

namespace Quarrant.Engine.UI;

/// <summary>A drawn screen control. Raycast targets catch touches for the controls under them.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Opacity after every canvas group above the control.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = color.a;
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
                    if (g.IsActiveAndEnabled) a *= g.alpha;
            return a;
        }
    }
}
