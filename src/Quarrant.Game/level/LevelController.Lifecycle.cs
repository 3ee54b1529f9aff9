using System.Collections;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;
using Quarrant.Game.Services;

namespace Quarrant.Game.Level;

public abstract partial class LevelController
{
    public const string ExtraTime15Item = "zk.extratime_15";
    public const string ExtraTime30Item = "zk.extratime_30";
    public const float EndlessBombRecharge = 20f;
    public const float GameOverWait = 1.5f;

    /// <summary>Chooses the scene's controller when the scene object is created (every controller runs it alike).</summary>
    protected override void Awake()
    {
        if (!Prefs.HasKey(PrefKeys.TutorialMode)) Prefs.SetInt(PrefKeys.TutorialMode, 1);
        var m = Prefs.GetInt(PrefKeys.TutorialMode);
        OnModeRead(m);
        tutorialToggle?.SetIsOnWithoutNotify(m == 1);
        ApplyController(m == 1);
    }

    /// <summary>
    /// Enables exactly one controller and shows its start button. Without a tutorial controller in the
    /// scene the story controller keeps the scene, so the level can always be played.
    /// </summary>
    private void ApplyController(bool tutorial)
    {
        // Runs on every GUI pass before the start: walked by index, so no enumerator is allocated.
        var components = GameObject.Components;
        var hasTutorial = false;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LevelController { IsTutorial: true }) hasTutorial = true;
        var useTutorial = tutorial && hasTutorial;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LevelController level) level.Enabled = level.IsTutorial == useTutorial;
        startButton_story?.SetActive(!useTutorial);
        startButton_tutorial?.SetActive(useTutorial);
    }

    /// <summary>Sets the level up; the board waits for the start button.</summary>
    protected override void Start()
    {
        Prefs.SetString(PrefKeys.LastScene, SceneNames.LevelScene);
        // The level's sound and its button follow the saved preference from the first frame.
        ShowSoundPreference();
        Prefs.SetString(PrefKeys.Pause, PrefKeys.Off);
        // The tutorial is never an endless run, whatever mode the last game left saved (the menu's tutorial
        // button leaves it as it was): no opening video.
        _endless = !IsTutorial && Prefs.GetInt(PrefKeys.EndlessMode) == 1;
        ChooseDaily();
        if (_endless && adManager != null)
        {
            Prefs.SetInt(PrefKeys.AdsCounter, 9);
            adManager.PlayInterstitialAd();
        }
        // The top ten is a button away in every level: story, endless and the tutorial.
        endlessScoreButton?.SetActive(true);
        infoPanel?.SetActive(true);
        if (ManagesButtonsPanel) buttonsPanel?.SetActive(true);
        infoTextPanel?.SetActive(false);
        _scoreIncrement = 150;
        _scoreDecrementEmptyMove = 20;
        LevelTable.Fill(arrayTarget, arrayTimeLeft);
        _scoreTotal = 0;
        _score = 0;
        _points = 0;
        SetUpLevel();
        showInfoPanel();
    }

    /// <summary>
    /// The GUI pass: the tutorial switch hands the scene over before the start. Once the level runs the
    /// switch is hidden, and the controller that started keeps the scene until it is left.
    /// </summary>
    protected override void OnGUI()
    {
        if (tutorialToggle == null || _started || _leaving) return;
        var on = tutorialToggle.isOn;
        Prefs.SetInt(PrefKeys.TutorialMode, on ? 1 : 0);
        ApplyController(on);
        showInfoPanel();
    }

    /// <summary>The start button: fills the board and starts the clock.</summary>
    public void StartButton()
    {
        if (_started) return;
        tutorialToggle?.GameObject.SetActive(false);
        Prefs.SetInt(PrefKeys.MatchAbandoned, 0);
        _started = true;
        var level = Prefs.GetInt(PrefKeys.CurrentLevel);
        logEvent("level_" + TextFormat.I(level), "start", 0);
        World.Services.Get<IAnalyticsEvents>()?.LogLevelStart(TextFormat.I(level));
        infoPanel?.SetActive(false);
        if (ManagesButtonsPanel) buttonsPanel?.SetActive(false);
        helpButton?.SetActive(false);
        ShowPlayButtons();
        infoTextPanel?.SetActive(true);
        showCompletedText = false;
        showInfo(1);
        ApplySoundAtStart();
        ShowFloatingScoreMessageText("START", messagePositionInstance?.Transform);
        FillFirstBoard();
    }

    /// <summary>Sends a tracker event, only while on a local-area network.</summary>
    public void logEvent(string category, string action, int value) =>
        TrackerReports.Send(World, gaStudio, gaGameName, category, action, value);

    private int _timeShown = int.MinValue;
    private int _bombTimeShown = int.MinValue;

    /// <summary>The story clock: counts down to the end of the level, or up in endless mode. False when it ended the level.</summary>
    protected bool CountdownStep()
    {
        var dt = Time.deltaTime;
        if (_endless)
        {
            elapsedTime += dt;
            var shown = TextFormat.R(elapsedTime);
            if (shown != _timeShown && timeLeftText != null)
            {
                _timeShown = shown;
                timeLeftText.text = "Elapsed Time: " + TextFormat.I(shown);
            }
            if (endlessBomb == "off") StartCoroutine(enableEndlessBombs());
            if (endlessBomb == "waiting")
            {
                bombTimeLeft -= dt;
                var b = TextFormat.R(bombTimeLeft);
                if (b != _bombTimeShown && bombTimeLeftText != null)
                {
                    _bombTimeShown = b;
                    bombTimeLeftText.text = TextFormat.I(b);
                }
            }
            return true;
        }
        timeLeft -= dt;
        var left = TextFormat.R(timeLeft);
        if (left < 0)
        {
            GameOver();
            return false;
        }
        if (left != _timeShown && timeLeftText != null)
        {
            _timeShown = left;
            timeLeftText.text = "Time Left: " + TextFormat.I(left);
        }
        return true;
    }

    /// <summary>The endless bomb's recharge: usable again 20 s after each use.</summary>
    public IEnumerator enableEndlessBombs()
    {
        SetInteractable(bombButton, false);
        bombTimeLeftText?.GameObject.SetActive(true);
        bombTimeLeft = EndlessBombRecharge;
        _bombTimeShown = int.MinValue;
        endlessBomb = "waiting";
        yield return new WaitForSeconds(EndlessBombRecharge);
        endlessBomb = "on";
        SetInteractable(bombButton, true);
        bombTimeLeftText?.GameObject.SetActive(false);
    }

    private static void SetInteractable(GameObject? buttonObject, bool value)
    {
        if (buttonObject?.GetComponent<Button>() is { } b) b.interactable = value;
    }

    /// <summary>Every fixed step: the item buttons follow the item store, then the controller's own step script.</summary>
    protected override void FixedUpdate()
    {
        ItemButtonStep();
        FixedStepScript();
    }

    private void ItemButtonStep()
    {
        var items = Items;
        var bombs = items?.GetCount(BombsItem) ?? 0;
        var t15 = items?.GetCount(ExtraTime15Item) ?? 0;
        var t30 = items?.GetCount(ExtraTime30Item) ?? 0;
        if (!_endless) FollowCount(bombButton, BombsItem, bombs);
        // The daily challenge lasts its two minutes for everyone: no extra time.
        if (_endless || _daily)
        {
            SetInteractable(extratime15Button, false);
            SetInteractable(extratime30Button, false);
            return;
        }
        FollowCount(extratime15Button, ExtraTime15Item, t15);
        FollowCount(extratime30Button, ExtraTime30Item, t30);
    }

    private void FollowCount(GameObject? button, string item, int count)
    {
        if (count > 0)
        {
            SetInteractable(button, true);
            return;
        }
        SetInteractable(button, false);
        if (count != 0) Items?.SetCount(item, 0);
    }

    public void ButtonExtraTime15Click(int _seconds) => ExtraTime(ExtraTime15Item, " ExtraTime 15s", _seconds);
    public void ButtonExtraTime30Click(int _seconds) => ExtraTime(ExtraTime30Item, " ExtraTime 30s", _seconds);

    private void ExtraTime(string item, string words, int seconds)
    {
        if (ItemCount(item) <= 0)
        {
            ShowFloatingTextInPanel("Sorry! You have no ExtraTime", Color.yellow, Color.red);
            ShowFloatingScoreMessageText("NO\nExtra\nTime!", messagePositionInstance?.Transform);
            return;
        }
        addExtraTime(seconds);
        UseItem(item);
        CountItem();
        ShowFloatingTextInPanel("You still have " + (Items?.GetCountText(item) ?? "0") + words, Color.yellow, Color.red);
    }

    public void addExtraTime(int _seconds)
    {
        timeLeft += _seconds;
        ShowFloatingTextInPanel("+" + TextFormat.I(_seconds) + " seconds", Color.green, Color.white);
        ShowFloatingScoreMessageText("Extra\nTime\n+" + TextFormat.I(_seconds) + "sec", messagePositionInstance?.Transform);
    }

    /// <summary>Pauses and resumes the level. Pause is offered only while the level runs: not before the start, nor once it is over.</summary>
    public void PauseGame()
    {
        if (!OffersPause || !_started || (gameOver && !_paused)) return;
        var label = World.Find("PauseButton")?.FindChild("Text")?.GetComponent<Label>();
        if (Prefs.GetString(PrefKeys.Pause) != PrefKeys.On)
        {
            Prefs.SetString(PrefKeys.Pause, PrefKeys.On);
            _paused = true;
            PauseLevelAudio(true);
            if (label != null) label.text = "Resume";
            buttonsBottomPanel?.SetActive(false);
            hidePanel?.SetActive(true);
        }
        else
        {
            Prefs.SetString(PrefKeys.Pause, PrefKeys.Off);
            _paused = false;
            PauseLevelAudio(false);
            EnableArray(_arrayOfShapes);
            if (label != null) label.text = "Pause";
            buttonsBottomPanel?.SetActive(true);
            hidePanel?.SetActive(false);
        }
    }

    /// <summary>
    /// A window that loses focus pauses a running story level, as the pause button does, so its clock does not
    /// run on while the player is away. An endless run and the tutorial have no clock running down.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && _started && !gameOver && !_paused && !_endless && !IsTutorial) PauseGame();
    }

    /// <summary>Time is up.</summary>
    public void GameOver()
    {
        ShowFloatingScoreMessageText("TIME\nOVER", messagePositionInstance?.Transform);
        gameOver = true;
        StartCoroutine(WaitGameOver());
    }

    /// <summary>Leaves the level: from the tutorial straight to the map, otherwise as an abandoned level.</summary>
    public void BackButton()
    {
        if (Prefs.GetInt(PrefKeys.TutorialMode) == 1)
        {
            LeaveTutorialForMap();
            return;
        }
        if (gameOver) return;
        Prefs.SetInt(PrefKeys.MatchAbandoned, 1);
        AnnounceQuit();
        gameOver = true;
        StartCoroutine(WaitGameOver());
    }

    private bool _leaving;

    /// <summary>
    /// Ends the tutorial: the switch goes off, the saved mode becomes the story level's and the level map
    /// opens. The scene stays with this controller until it is gone.
    /// </summary>
    protected void LeaveTutorialForMap()
    {
        _leaving = true;
        tutorialToggle?.SetIsOnWithoutNotify(false);
        Prefs.SetInt(PrefKeys.TutorialMode, 0);
        SceneController.LoadLevel(World, SceneNames.LevelSelection, 0f);
    }

    public IEnumerator WaitGameOver()
    {
        yield return new WaitForSecondsRealtime(GameOverWait);
        saveScores();
        World.Scenes.LoadScene(SceneNames.LevelCompletedScene);
    }

    /// <summary>Stores the level's result for the results screen.</summary>
    public void saveScores()
    {
        // One change of the save: a crash halfway must not leave one level's score with another's bonus.
        Prefs.Write(prefs =>
        {
            prefs.SetFloat(PrefKeys.Score, _scoreTotal);
            prefs.SetFloat(PrefKeys.Points, _points);
            prefs.SetInt(PrefKeys.Target, _target);
            prefs.SetInt(PrefKeys.MoveCount, _moveCount);
            _bonus = ComputeBonus(_scoreTotal, _target, _moveCount, _levelNumber, _score);
            prefs.SetFloat(PrefKeys.Bonus, _bonus);
        });
        World.Services.Get<LevelRunRecorder>()?.LevelEnded(this);
    }

    /// <summary>
    /// The end bonus: the score per calculation times the level number plus an addend graded by the score
    /// counter, truncated. No calculation means no bonus; the result is always a finite float.
    /// </summary>
    public static float ComputeBonus(float scoreTotal, int target, int moveCount, int levelNumber, int scoreCounter)
    {
        if (!(scoreTotal >= target) || moveCount <= 0) return 0f;
        var addend = scoreCounter >= 10000 ? 4.5 : scoreCounter >= 5000 ? 3.0 : 1.5;
        var bonus = Math.Truncate((double)scoreTotal / moveCount * (levelNumber + addend));
        if (!double.IsFinite(bonus)) return 0f;
        return (float)Math.Clamp(bonus, float.MinValue, float.MaxValue);
    }

    public void HelpButton() => SceneController.LoadLevel(World, SceneNames.Tutorial, 0f);
    public void HighScoresButton() => SceneController.LoadLevel(World, SceneNames.HighScoresScene, 0f);

    /// <summary>Toggles the sound preference and the level's audio.</summary>
    public void AudioButton()
    {
        var image = World.Find("AudioButton")?.GetComponent<Image>();
        if (Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off)
        {
            EnableLevelAudio(true);
            if (image != null) image.Sprite = spriteAudioOn;
            Prefs.SetString(PrefKeys.Audio, PrefKeys.On);
        }
        else
        {
            EnableLevelAudio(false);
            if (image != null) image.Sprite = spriteAudioOff;
            Prefs.SetString(PrefKeys.Audio, PrefKeys.Off);
        }
    }

    /// <summary>Applies the stored sound preference to the level's audio and the sound button, without changing it.</summary>
    public void startAudioIcon() => ShowSoundPreference();

    private void ShowSoundPreference()
    {
        var image = World.Find("AudioButton")?.GetComponent<Image>();
        var off = Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off;
        EnableLevelAudio(!off);
        if (image != null) image.Sprite = off ? spriteAudioOff : spriteAudioOn;
    }
}
