using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// The options: the music and effects volumes (a slider and − / + each, saved at once), full screen, reduced
/// motion, the frame-time readout, and "Reset progress" behind a confirmation. The same panel is the
/// "Options" screen the menu opens and an overlay over a paused level; <see cref="overlay"/> tells which.
/// Back (and Esc) returns where the options were opened from: the screen goes back to the menu, the
/// overlay closes over the level, which is still paused and as it was.
/// </summary>
public sealed class OptionsMenu : Behaviour
{
    public const string ResetQuestion = "Reset all progress?";
    public const string ResetDetail = "Stars, results and scores will be cleared. Coins and items are kept.";
    public const string ResetDone = "Progress was reset.";

    public Slider? musicSlider, effectsSlider;
    public Label? musicValueText, effectsValueText;
    public Toggle? fullScreenToggle, reducedMotionToggle, frameTimeToggle;
    /// <summary>"Reset progress"; the focus comes back to it when the confirmation closes.</summary>
    public Button? resetButton;
    /// <summary>The confirmation of a reset, shown over the options while it asks.</summary>
    public GameObject? confirmPanel;
    /// <summary>Says that the progress was reset, until the options are opened again.</summary>
    public Label? noticeText;
    /// <summary>When set, the options are this overlay over another screen, and Back closes it.</summary>
    public GameObject? overlay;
    /// <summary>The control the focus goes back to when the overlay closes (the button that opened it).</summary>
    public Selectable? openedFrom;
    /// <summary>Played as a volume steps, so the player hears the change.</summary>
    public Playsound? click;

    public bool IsConfirmingReset => confirmPanel is { ActiveSelf: true };

    protected override void Awake()
    {
        musicSlider?.onValueChanged.AddListener(v => VolumeChanged(PrefKeys.MusicVolume, v, musicValueText));
        effectsSlider?.onValueChanged.AddListener(v => VolumeChanged(PrefKeys.EffectsVolume, v, effectsValueText));
        fullScreenToggle?.onValueChanged.AddListener(on => World.Window.FullScreen = on);
        reducedMotionToggle?.onValueChanged.AddListener(on => Prefs.SetInt(PrefKeys.ReducedMotion, on ? 1 : 0));
        frameTimeToggle?.onValueChanged.AddListener(SetFrameTime);
        Refresh();
    }

    /// <summary>Shows the overlay with the saved settings (the screen shows them as it opens).</summary>
    public void Open()
    {
        overlay?.SetActive(true);
        Refresh();
    }

    /// <summary>Back: closes an open confirmation, else leaves the options for where they were opened from.</summary>
    public void BackButton()
    {
        if (IsConfirmingReset)
        {
            CancelReset();
            return;
        }
        if (overlay != null)
        {
            overlay.SetActive(false);
            if (openedFrom != null && openedFrom.IsInteractableInHierarchy) World.Ui.Focus.Set(openedFrom, World.Ui.Focus.IsVisible);
            return;
        }
        SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
    }

    public void MusicVolumeDown() => StepVolume(musicSlider, PrefKeys.MusicVolume, -1, musicValueText);
    public void MusicVolumeUp() => StepVolume(musicSlider, PrefKeys.MusicVolume, 1, musicValueText);
    public void EffectsVolumeDown() => StepVolume(effectsSlider, PrefKeys.EffectsVolume, -1, effectsValueText);
    public void EffectsVolumeUp() => StepVolume(effectsSlider, PrefKeys.EffectsVolume, 1, effectsValueText);

    /// <summary>"Reset progress": asks first.</summary>
    public void ResetProgressButton()
    {
        if (confirmPanel == null) return;
        confirmPanel.SetActive(true);
        // The keyboard lands on the harmless answer.
        var cancel = confirmPanel.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsBackButton);
        if (cancel != null) World.Ui.Focus.Set(cancel, World.Ui.Focus.IsVisible);
    }

    /// <summary>The confirmation's "Reset": clears the progress in one change of the save.</summary>
    public void ConfirmReset()
    {
        if (!IsConfirmingReset) return;
        var cleared = ProgressReset.Reset(Prefs, World.Services.Get<Quarrant.Game.Storage.IPlayRecords>());
        Log.Line($"Progress reset: {cleared} saved keys cleared; items and purchases kept.");
        CloseConfirmation();
        if (noticeText != null) noticeText.text = ResetDone;
    }

    /// <summary>The confirmation's "Cancel" (Esc too): nothing changes.</summary>
    public void CancelReset()
    {
        if (!IsConfirmingReset) return;
        CloseConfirmation();
    }

    private void CloseConfirmation()
    {
        confirmPanel?.SetActive(false);
        if (resetButton != null) World.Ui.Focus.Set(resetButton, World.Ui.Focus.IsVisible);
    }

    // F11 and F3 switch the window behind the options' back: the switches follow.
    protected override void LateUpdate() => ShowWindowState();

    /// <summary>Every control shows the saved settings and the window as they are now.</summary>
    public void Refresh()
    {
        musicSlider?.SetValueWithoutNotify(Volumes.Music(Prefs));
        effectsSlider?.SetValueWithoutNotify(Volumes.Effects(Prefs));
        ShowVolume(musicValueText, Volumes.Music(Prefs));
        ShowVolume(effectsValueText, Volumes.Effects(Prefs));
        reducedMotionToggle?.SetIsOnWithoutNotify(Prefs.GetInt(PrefKeys.ReducedMotion) == 1);
        ShowWindowState();
        confirmPanel?.SetActive(false);
        if (noticeText != null) noticeText.text = "";
    }

    private void ShowWindowState()
    {
        fullScreenToggle?.SetIsOnWithoutNotify(World.Window.FullScreen);
        frameTimeToggle?.SetIsOnWithoutNotify(World.Window.ShowFrameTime);
    }

    private void SetFrameTime(bool on)
    {
        World.Window.ShowFrameTime = on;
        Prefs.SetInt(PrefKeys.ShowFrameTime, on ? 1 : 0);
    }

    private void StepVolume(Slider? slider, string key, int steps, Label? text)
    {
        if (slider != null)
        {
            slider.Step(steps);
            return;
        }
        VolumeChanged(key, Volumes.Read(Prefs, key) + steps * Volumes.Step, text);
    }

    private void VolumeChanged(string key, float volume, Label? text)
    {
        var saved = Volumes.Write(Prefs, key, volume);
        ShowVolume(text, saved);
        click?.Clicky();
    }

    private static void ShowVolume(Label? text, float volume)
    {
        if (text != null) text.text = Volumes.Percent(volume);
    }
}
