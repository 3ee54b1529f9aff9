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

    /// <summary>A touch went down on the control (its screen point).</summary>
    internal virtual void PointerDown(System.Numerics.Vector2 screenPoint) { }

    /// <summary>The touch that went down on the control moved, wherever it is now.</summary>
    internal virtual void PointerDrag(System.Numerics.Vector2 screenPoint) { }

    /// <summary>The touch that went down on the control lifted or was lost, wherever it is now.</summary>
    internal virtual void PointerUp(System.Numerics.Vector2 screenPoint) { }

    /// <summary>
    /// A key the keyboard focus hands to the control it is on, when the control claims it
    /// (<see cref="IKeyClaimer"/>). Returns whether the control used it.
    /// </summary>
    internal virtual bool TakeKey(Input.Key key) => false;
}
