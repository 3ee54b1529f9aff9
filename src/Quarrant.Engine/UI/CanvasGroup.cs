namespace Quarrant.Engine.UI;

/// <summary>Fades and locks a whole subtree of controls.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}
