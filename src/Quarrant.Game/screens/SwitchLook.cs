using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Screens;

/// <summary>
/// The look of an on/off switch: its knob stands right on a coloured track while the toggle is on, left on
/// a dark one while it is off, however the state was set.
/// </summary>
public sealed class SwitchLook : Behaviour
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public Color onColor = Color.green, offColor = Color.gray;

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (toggle == null) return;
        var on = toggle.isOn;
        if (track != null) track.color = on ? onColor : offColor;
        if (knob != null) knob.Anchor = new Vector2(on ? 0.72f : 0.28f, 0.5f);
    }
}
