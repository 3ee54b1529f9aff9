using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>One choice of the minigame selector: its button and what it shows.</summary>
public sealed class DemoItem
{
    public Button? ItemButton;
    public GameObject? Item;
}

/// <summary>
/// The selector between the minigames of a scene: a click on an item's button shows that item's object and
/// hides the others. The button of the item on show is marked. Page Up and Page Down (the gamepad's shoulder
/// buttons) press the item's neighbours' buttons, round from the last to the first, as a finger would: a
/// button that can't be pressed now is not.
/// </summary>
public sealed class Demo : Behaviour
{
    public List<DemoItem> demoItems = new();

    /// <summary>The item on show; -1 before any choice.</summary>
    public int Selected { get; private set; } = -1;

    protected override void Start()
    {
        for (var i = 0; i < demoItems.Count; i++)
        {
            var index = i;
            demoItems[i].ItemButton?.onClick.AddListener(() => Show(index));
        }
    }

    protected override void Update()
    {
        var step = Input.GetKeyDown(Key.PageDown) ? 1 : Input.GetKeyDown(Key.PageUp) ? -1 : 0;
        if (step == 0 || demoItems.Count == 0) return;
        var at = Selected < 0 ? (step > 0 ? -1 : 0) : Selected;
        var next = ((at + step) % demoItems.Count + demoItems.Count) % demoItems.Count;
        World.Ui.Focus.PressIfReachable(demoItems[next].ItemButton);
    }

    public void Show(int index)
    {
        if (index < 0 || index >= demoItems.Count) return;
        Selected = index;
        for (var i = 0; i < demoItems.Count; i++)
        {
            demoItems[i].Item?.SetActive(i == index);
            if (demoItems[i].ItemButton?.GetComponent<Image>() is { } tab)
                tab.OutlineColor = i == index ? Scenes.Theme.Accent : Quarrant.Engine.Rendering.Color.clear;
        }
    }
}
