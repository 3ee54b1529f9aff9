namespace Quarrant.Engine.UI;

/// <summary>An on/off switch; a click flips it and raises onValueChanged.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UiEvent<bool> onValueChanged { get; private set; } = new();

    /// <summary>Raised after a player's click has flipped the switch (not when code sets <see cref="isOn"/>).</summary>
    public UiEvent onClick { get; private set; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    internal override void Click()
    {
        if (!IsInteractableInHierarchy) return;
        isOn = !isOn;
        onClick.Invoke();
    }

    protected override void OnCloned(Engine.Component original)
    {
        onValueChanged = onValueChanged.Copy();
        onClick = onClick.Copy();
    }
}
