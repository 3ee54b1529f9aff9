/*
 * Creates the objects of the options panel and wires them to one OptionsMenu component, which
 * supplies the button handlers and receives the sliders, texts and toggles in its fields. Build
 * goes down the column with a running y, the top edge of the next item measured from the column's
 * top, and lowers it by each item's height plus a gap. VolumeCard, VolumeSlider and Switch each
 * build one control and return the component the menu needs. The confirmation is built after the
 * column, beside it under the same parent, and starts hidden.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The options panel: a column centred on the screen (it stays centred however wide the screen is) with the
/// title, a card for each volume (its name, its percentage, − / slider / +), three switches, "Reset
/// progress" and Back, and the confirmation a reset asks first. Built into the options screen and, without
/// the reset, over a paused level.
/// </summary>
public static class OptionsPanelBuilder
{
    /// <summary>
    /// These names are given to the objects as they are created, so code that looks an object up by
    /// name should use the constants and not repeat the text.
    /// </summary>
    public const string ColumnName = "OptionsColumn";
    public const string MusicSliderName = "MusicSlider";
    public const string EffectsSliderName = "EffectsSlider";
    public const string MusicValueName = "MusicVolumeText";
    public const string EffectsValueName = "EffectsVolumeText";
    public const string FullScreenName = "FullScreenToggle";
    public const string ReducedMotionName = "ReducedMotionToggle";
    public const string FrameTimeName = "FrameTimeToggle";
    public const string ResetButtonName = "ResetProgressButton";
    public const string NoticeName = "OptionsNotice";
    public const string BackButtonName = "OptionsBackButton";
    public const string NoteName = "OptionsNote";
    public const string ConfirmPanelName = "ResetConfirmPanel";
    public const string ConfirmButtonName = "ConfirmResetButton";
    public const string CancelButtonName = "CancelResetButton";

    /// <summary>
    /// Cards, switch rows and the notice all take this width, and the slider is sized from what the
    /// buttons leave of it.
    /// </summary>
    public const float Width = 500f;
    /// <summary>
    /// With the reset included, the Back button ends 876 below the column's top, which leaves 24 of
    /// this height; an added row needs a larger value.
    /// </summary>
    public const float Height = 900f;
    /// <summary>
    /// Used both to place a card and to step past it, so a change here moves everything below along
    /// with it.
    /// </summary>
    private const float CardHeight = 146f;
    private const float SwitchHeight = 66f;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (which covers the screen); the options' component goes on
    /// the column. A <paramref name="note"/> stands under Back.
    /// </summary>
    public static OptionsMenu Build(World world, GameObject parent, bool withReset, string? note = null)
    {
        var column = Ui.Group(world, ColumnName, parent, Ui.Center, Vector2.Zero, new Vector2(Width, Height));
        // Added before the controls because the buttons take its methods as handlers. Its fields
        // are filled in only after this call returns, so nothing that runs during it can count on
        // them.
        var menu = column.AddComponent<OptionsMenu>();
        Ui.Label(world, "OptionsTitle", column, "Options", Ui.Top, new Vector2(0, -40), new Vector2(400, 72), Theme.HeadingSize + 8, bold: true, color: Theme.Accent);

        // The title is centred at -40 and 72 high, so it ends at -76; the first card starts 20
        // below that.
        var y = -96f;
        (menu.musicSlider, menu.musicValueText) = VolumeCard(world, column, "Music", "MusicCard", MusicSliderName, MusicValueName,
            "MusicVolumeDown", "MusicVolumeUp", menu.MusicVolumeDown, menu.MusicVolumeUp, y);
        y -= CardHeight + 16f;
        (menu.effectsSlider, menu.effectsValueText) = VolumeCard(world, column, "Effects", "EffectsCard", EffectsSliderName, EffectsValueName,
            "EffectsVolumeDown", "EffectsVolumeUp", menu.EffectsVolumeDown, menu.EffectsVolumeUp, y);
        y -= CardHeight + 24f;

        menu.fullScreenToggle = Switch(world, column, FullScreenName, "Full screen", y);
        y -= SwitchHeight + 12f;
        menu.reducedMotionToggle = Switch(world, column, ReducedMotionName, "Reduced motion", y);
        y -= SwitchHeight + 12f;
        menu.frameTimeToggle = Switch(world, column, FrameTimeName, "Show frame time", y);
        y -= SwitchHeight + 30f;

        // Without the reset, resetButton, noticeText and confirmPanel are left unset here, so
        // OptionsMenu code that uses them must allow for that. The rows below then move up by 128:
        // Back is centred at -714 instead of -842.
        if (withReset)
        {
            menu.resetButton = Ui.Button(world, ResetButtonName, column, "Reset progress", Ui.Top, new Vector2(0, y - 32f), new Vector2(320, 64),
                menu.ResetProgressButton, Theme.Bad, Theme.BodySize);
            y -= 64f + 6f;
            // Starts empty but has its 40 of height set aside, so Back need not move when a
            // message appears.
            menu.noticeText = Ui.Label(world, NoticeName, column, "", Ui.Top, new Vector2(0, y - 20f), new Vector2(Width, 40), Theme.SmallSize, color: Theme.TextDim);
            y -= 40f + 18f;
        }
        Ui.Button(world, BackButtonName, column, "Back", Ui.Top, new Vector2(0, y - 34f), new Vector2(260, 68), menu.BackButton, Theme.Button, Theme.BodySize, isBack: true);
        y -= 68f + 16f;
        // Only null leaves the note out; an empty string still creates a label. Without the reset,
        // the note covers -764 to -804.
        if (note != null)
            Ui.Label(world, NoteName, column, note, Ui.Top, new Vector2(0, y - 20f), new Vector2(Width, 40), Theme.SmallSize, color: Theme.TextDim);

        // Goes under the parent and not the column, because its dim layer has to cover the whole
        // screen and not just a strip 500 wide.
        if (withReset) menu.confirmPanel = Confirmation(world, parent, menu);
        return menu;
    }

    /// <summary>A volume's card: its name and percentage on top, − / the slider / + below.</summary>
    private static (Slider slider, Label value) VolumeCard(World world, GameObject column, string caption, string name, string sliderName,
        string valueName, string downName, string upName, Action down, Action up, float top)
    {
        // The offset places the centre of the card, so half the height is taken from the top edge
        // that the caller passes in.
        var card = Ui.Panel(world, name, column, Ui.Top, new Vector2(0, top - CardHeight / 2f), new Vector2(Width, CardHeight), Theme.Panel);
        var image = card.GetComponent<Image>()!;
        // The card is only a background; touches are for the buttons and the slider on it.
        image.RaycastTarget = false;
        image.Roundness = 0.18f;
        // The offset is the left margin of 24 plus half the label's width, which puts the text's
        // left edge at the margin; the value opposite mirrors this from the right.
        Ui.Label(world, name + "Caption", card, caption, Ui.TopLeft, new Vector2(24 + 110, -36), new Vector2(220, 44), Theme.BodySize + 2, TextAnchor.MiddleLeft, bold: true);
        // Starts from the same default as the slider built below, so the percentage and the handle
        // agree from the start.
        var value = Ui.Label(world, valueName, card, Volumes.Percent(Volumes.Default), Ui.TopRight, new Vector2(-24 - 70, -36), new Vector2(140, 44),
            Theme.BodySize + 2, TextAnchor.MiddleRight, Theme.Accent, bold: true);

        // The row is the height of the controls' centres above the card's bottom. The slider, 60
        // high, reaches up to 76, clear of the caption, which begins at 88.
        const float row = 46f, buttonSize = 64f;
        Ui.Button(world, downName, card, "\u2212", Ui.BottomLeft, new Vector2(24 + buttonSize / 2f, row), new Vector2(buttonSize, buttonSize - 6), down, Theme.ButtonAlt, Theme.HeadingSize);
        Ui.Button(world, upName, card, "+", Ui.BottomRight, new Vector2(-24 - buttonSize / 2f, row), new Vector2(buttonSize, buttonSize - 6), up, Theme.ButtonAlt, Theme.HeadingSize);
        // Leaves the margin, a button and a gap of 14 free on both sides: 500 - 2 * (24 + 64 + 14)
        // = 296.
        var slider = VolumeSlider(world, card, sliderName, new Vector2(0, row), new Vector2(Width - 2 * (24 + buttonSize + 14), 60));
        return (slider, value);
    }

    /// <summary>
    /// A slider of the volume scale: a hit box as tall as the buttons beside it, a thin track inside, the
    /// filled part in the accent colour and a round handle.
    /// </summary>
    private static Slider VolumeSlider(World world, GameObject card, string name, Vector2 offset, Vector2 size)
    {
        var go = world.CreateObject(name, card.Transform);
        Ui.Place(go, Ui.Bottom, offset, size);
        // The whole box takes the finger; only the track and the handle are drawn.
        go.AddComponent<Image>(i => { i.Shape = Shape.None; i.color = Color.clear; });
        // The track is 36 narrower than the hit box, 18 at each end. The handle's radius is 17, so
        // it stays inside the box even when centred on an end of the track.
        var track = Ui.Panel(world, "Track", go, Ui.Center, Vector2.Zero, new Vector2(size.X - 36, 14), Theme.PanelDark);
        track.GetComponent<Image>()!.Roundness = 1f;
        // Track, fill and handle all give up touches, so a press on any of them reaches the box
        // that carries the Slider.
        track.GetComponent<Image>()!.RaycastTarget = false;
        var fill = world.CreateObject("Fill", track.Transform);
        fill.AddComponent<RectTransform>(r => r.Stretch = true);
        var fillImage = fill.AddComponent<Image>(i => { i.color = Theme.Accent; i.Roundness = 1f; i.RaycastTarget = false; });
        var handle = Ui.Panel(world, "Handle", track, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(34, 34), Theme.Text, Shape.Circle);
        var handleImage = handle.GetComponent<Image>()!;
        handleImage.RaycastTarget = false;
        handleImage.OutlineColor = Theme.Accent;
        // Added last because it needs the finished track, fill and handle. Range, step and parts
        // are set before the value, and the value is set without notifying so that building the
        // panel does not count as a change by the player.
        return go.AddComponent<Slider>(s =>
        {
            s.minValue = Volumes.Min;
            s.maxValue = Volumes.Max;
            s.step = Volumes.Step;
            s.trackRect = track.GetComponent<RectTransform>();
            s.fillImage = fillImage;
            s.handleRect = handle.GetComponent<RectTransform>();
            s.SetValueWithoutNotify(Volumes.Default);
        });
    }

    /// <summary>A row that switches one setting: its name on the left, "On"/"Off" and a switch on the right.</summary>
    private static Toggle Switch(World world, GameObject column, string name, string caption, float top)
    {
        var row = world.CreateObject(name, column.Transform);
        Ui.Place(row, Ui.Top, new Vector2(0, top - SwitchHeight / 2f), new Vector2(Width, SwitchHeight));
        // This image takes the touches for the whole row, where the Toggle sits; the switch drawn
        // on it gives up its own.
        row.AddComponent<Image>(i => { i.color = Theme.ButtonAlt; i.Roundness = 0.35f; });
        var toggle = row.AddComponent<Toggle>();
        Ui.Label(world, "Text", row, caption, Ui.Left, new Vector2(24 + 150, 0), new Vector2(300, 44), Theme.BodySize, TextAnchor.MiddleLeft, bold: true);
        // Counted from the right edge: margin 24, switch 84, gap 12 and half of this label's 60,
        // which makes -150.
        var state = Ui.Label(world, "State", row, "Off", Ui.Right, new Vector2(-24 - 84 - 12 - 30, 0), new Vector2(60, 40), Theme.SmallSize, TextAnchor.MiddleRight, Theme.TextDim, bold: true);
        // This caption and the SwitchLook below both refer to the same toggle, so the word and the
        // drawn switch show one state. Text, track colour and knob are all built in the off
        // position to match each other.
        row.AddComponent<ToggleCaption>(c => { c.toggle = toggle; c.label = state; c.onText = "On"; c.offText = "Off"; });

        var track = Ui.Panel(world, "Switch", row, Ui.Right, new Vector2(-24 - 42, 0), new Vector2(84, 42), Theme.PanelDark);
        var trackImage = track.GetComponent<Image>()!;
        trackImage.Roundness = 1f;
        trackImage.RaycastTarget = false;
        // The anchor puts the knob's centre at 0.28 of the track's 84, about 23.5 from its left
        // end, which is the off side.
        var knob = Ui.Panel(world, "Knob", track, new Vector2(0.28f, 0.5f), Vector2.Zero, new Vector2(32, 32), Theme.Text, Shape.Circle);
        knob.GetComponent<Image>()!.RaycastTarget = false;
        row.AddComponent<SwitchLook>(l =>
        {
            l.toggle = toggle;
            l.track = trackImage;
            l.knob = knob.GetComponent<RectTransform>();
            l.onColor = Theme.Good;
            l.offColor = Theme.PanelDark;
        });
        return toggle;
    }

    /// <summary>"Reset all progress?" over the options: a dim layer that keeps touches off them and a card with Reset and Cancel (Esc).</summary>
    private static GameObject Confirmation(World world, GameObject parent, OptionsMenu menu)
    {
        var panel = Ui.Cover(world, ConfirmPanelName, parent, new Color(0f, 0f, 0f, 0.7f));
        var card = Ui.Panel(world, "ResetCard", panel, Ui.Center, Vector2.Zero, new Vector2(460, 300), Theme.Card);
        var cardImage = card.GetComponent<Image>()!;
        cardImage.OutlineColor = Theme.Bad;
        cardImage.Roundness = 0.15f;
        Ui.Label(world, "ResetQuestion", card, OptionsMenu.ResetQuestion, Ui.Top, new Vector2(0, -52), new Vector2(420, 56), Theme.HeadingSize - 4, bold: true);
        Ui.Label(world, "ResetDetail", card, OptionsMenu.ResetDetail, Ui.Center, new Vector2(0, 4), new Vector2(400, 90), Theme.SmallSize + 2, color: Theme.TextDim);
        // Cancel and not Reset carries isBack, so Esc backs out and progress is lost only by
        // pressing Reset itself.
        Ui.Button(world, CancelButtonName, card, "Cancel", Ui.Bottom, new Vector2(-105, 56), new Vector2(180, 68), menu.CancelReset, Theme.ButtonAlt, Theme.BodySize, isBack: true);
        Ui.Button(world, ConfirmButtonName, card, "Reset", Ui.Bottom, new Vector2(105, 56), new Vector2(180, 68), menu.ConfirmReset, Theme.Bad, Theme.BodySize);
        // Hidden once its children are in place; the caller stores the returned panel in the menu,
        // which needs it to show the question.
        panel.SetActive(false);
        return panel;
    }
}
