namespace Quarrant.Engine.UI;

/// <summary>A button: a touch that begins and ends on it clicks it.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; private set; } = new();

    /// <summary>The screen's way back: Esc presses it.</summary>
    public bool IsBackButton { get; set; }

    internal override void Click()
    {
        if (IsInteractableInHierarchy) onClick.Invoke();
    }

    protected override void OnCloned(Engine.Component original) => onClick = onClick.Copy();
}
