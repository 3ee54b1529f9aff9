namespace Quarrant.Engine.UI;

/// <summary>A control the player can press: it has an interactable state and reacts to clicks.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable { get; set; } = true;

    /// <summary>True while a touch that began on the control is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, and no canvas group above it locks it.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var c in t.GameObject.Components)
                    if (c is CanvasGroup { IsActiveAndEnabled: true, interactable: false }) return false;
            return true;
        }
    }

    internal abstract void Click();
}
