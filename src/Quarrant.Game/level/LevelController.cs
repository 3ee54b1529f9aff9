using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Level;

/// <summary>
/// A controller of the level scene: the board, touches, swaps and falls, calculations, triples, bombs,
/// the level's life from the pre-start panel to the saved result, and its messages. The story level
/// (<see cref="MainLevel"/>) and the tutorial level are its two kinds; they share every field and
/// operation and differ only in the protected seams of <c>LevelController.Seams.cs</c>. Exactly one
/// controller on the scene object is enabled at a time.
/// </summary>
public abstract partial class LevelController : Behaviour
{
    public IAdManager? adManager;
    public Toggle? tutorialToggle;
    public string endlessBomb = "";
    public bool doCalc;
    public string swipeString = "";
    public GameObject? messagePositionInstance;
    public string? textToDisplay;
    public string gaStudio = "Velmora Game Studio";
    public string gaGameName = "QuarrantDuel";
    internal float _startTimePressed, _timePressed, _timeLastPress;
    public float WaitingSeconds = 1f;
    public bool longTouch, singleTouch;
    public InputField? inputField;
    public Canvas? canvasGame;
    public GameObject? infoPanel, infoTextPanel, buttonsPanel, buttonsGamePanel, helpButton, hidePanel, startButton_story, startButton_tutorial;
    public GameObject? floatingTextPrefab, floatingTextPanel, floatingMessageText, floatingScoreMessageText;
    public Label? ScoreText, TargetText, messageText, PointsText, MoveText, timeLeftText;
    public float timeLeft = 5f;
    public float elapsedTime;
    public float bombTimeLeft;
    public Label? bombTimeLeftText;
    public GameObject? endlessScoreButton, buttonsBottomPanel, bombButton, extratime15Button, extratime30Button;
    public Label? InfoText;
    public Label? AudioOnOff_Button;
    public Sprite? spriteAudioOn, spriteAudioOff;
    public Vector2 firstPressPos, secondPressPos, currentSwipe;
    public Vector2 fingerDown, fingerUp;
    /// <summary>
    /// When the touch began and ended, in real seconds of the run's own clock (the loop's, which a replay
    /// plays again exactly; the machine's wall clock would not).
    /// </summary>
    public double fingerDownTime, fingerUpTime;
    public bool showCompletedText;
    internal int _levelNumber;
    internal int _levelReached;
    internal float _points;
    internal int _scoreIncrement;
    internal int _scoreDecrementEmptyMove;
    internal float _scoreTotal;
    internal int _score;
    internal int _target;
    internal float _bonus;
    internal int _moveCount;
    public int equal_count, plus_count, minus_count, qm_count, star_count, clock_count, professor_count;
    public int blockSelectedX, blockSelectedY;
    public int blockMathSymbolSelectedX, blockMathSymbolSelectedY;
    public int equal_max, plus_max, minus_max, plus_min, minus_min, qm_max, star_max, clock_max, professor_max;
    internal string? _LastTagSelected;
    public int[] arrayTarget = new int[25];
    public int[] arrayTimeLeft = new int[25];
    internal int _gridWidth, _gridHeight;
    internal bool _canTransitDiagonally;
    public float swipeThreshold = 50f;
    public float timeThreshold = 0.3f;
    public List<Action> OnSwipeLeft = new(), OnSwipeRight = new(), OnSwipeUp = new(), OnSwipeDown = new();
    internal bool _selectionActive;
    internal bool _started, _paused;
    public bool gameOver;
    public float lastClickTime;
    public float catchTime = 0.25f;
    internal GameObject? _indicator, _selected;
    internal GameObject? _selectedUp, _selectedUpKO, _selectedLeft, _selectedLeftKO, _selectedBlock;
    internal GameObject?[,] _arrayOfShapes = new GameObject?[0, 0];
    internal GameObject[] _listOfGems = Array.Empty<GameObject>();
    internal GameObject? _emptyGameobject;
    internal GameObject? _particleEffect, _particleEffectWhenMatch;
    internal GameObject? _ObjectSelected;
    internal GameObject? _ObjectMathSymbolSelected;
    public GameObject? selectionBarH, selectionBarV;
    public AudioClip? MatchSound, BombSound, HammerSound, BombProfessorSound, DoneSound;
    public GameObject? gameoverbanner;
    internal object? _currentIndicator;
    internal GameObject? _currentSelectedUp, _currentSelectedLeft;
    internal GameObject? _currentSelectedObjectLeft, _currentSelectedObjectUp, _currentSelectedObjectRight, _currentSelectedObjectDown;
    internal GameObject? _currentSelectedBlock;
    internal GameObject? _FirstObject, _SecondObject;
    internal GameObject? block_up, block_down, block_left, block_right;
    internal List<GameObject> _currentParticleEffets = new();

    /// <summary>Lets the scene set the swipe settings and the diagonal rule.</summary>
    public bool CanTransitDiagonally { get => _canTransitDiagonally; set => _canTransitDiagonally = value; }

    // Scene data that the builder hands over (templates are not settings a player sees).
    public void SetTemplates(GameObject[] gems, GameObject empty, GameObject selectedBlock,
        GameObject selectedLeft, GameObject selectedLeftKO, GameObject selectedUp, GameObject selectedUpKO,
        GameObject? particleEffect, GameObject? particleEffectWhenMatch)
    {
        _listOfGems = gems;
        _emptyGameobject = empty;
        _selectedBlock = selectedBlock;
        _selectedLeft = selectedLeft;
        _selectedLeftKO = selectedLeftKO;
        _selectedUp = selectedUp;
        _selectedUpKO = selectedUpKO;
        _particleEffect = particleEffect;
        _particleEffectWhenMatch = particleEffectWhenMatch;
    }

    // Read-only views for the scene's helpers (camera, keyboard cursor, HUD).
    public int GridWidth => _gridWidth;
    public int GridHeight => _gridHeight;
    public int LevelNumber => _levelNumber;
    public bool IsStarted => _started;
    public bool IsPaused => _paused;
    public bool IsSelectionActive => _selectionActive;
    /// <summary>True in an endless run (known from the scene's start).</summary>
    public bool IsEndlessMode => IsEndless;
    public float Points => _points;
    public float ScoreTotal => _scoreTotal;
    public int Target => _target;
    public int MoveCount => _moveCount;
    /// <summary>The end bonus, once the level has saved its result.</summary>
    public float Bonus => _bonus;
    public GameObject? BlockAt(int x, int y) => InBoard(_arrayOfShapes, x, y) ? _arrayOfShapes[x, y] : null;

    /// <summary>The source of the level's effects: the second audio source on the object, or the only one.</summary>
    public AudioSource? EffectsAudio
    {
        get
        {
            AudioSource? first = null;
            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not AudioSource a) continue;
                if (first != null) return a;
                first = a;
            }
            return first;
        }
    }

    protected void PlayOnce(AudioClip? clip)
    {
        if (clip != null) EffectsAudio?.PlayOneShot(clip);
    }

    /// <summary>Switches every audio source of the level (its music and its effects) on or off.</summary>
    protected void EnableLevelAudio(bool on)
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is AudioSource a) a.Enabled = on;
    }

    /// <summary>Pauses every audio source of the level, or lets them play on.</summary>
    protected void PauseLevelAudio(bool paused)
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not AudioSource a) continue;
            if (paused) a.Pause();
            else a.UnPause();
        }
    }

    /// <summary>The professor quiz on the same object, if the scene has one.</summary>
    private IProfessorQuiz? Quiz => GameObject.GetComponent<IProfessorQuiz>();

    /// <summary>The enabled level controller on an object (the one that plays the level); the first one when none is enabled.</summary>
    public static LevelController? ActiveOn(GameObject? holder)
    {
        if (holder == null) return null;
        LevelController? first = null;
        // Asked every frame by the scene's helpers: walked by index, so no enumerator is allocated.
        var components = holder.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not LevelController level) continue;
            if (level.Enabled) return level;
            first ??= level;
        }
        return first;
    }

    /// <summary>The level playing in <paramref name="world"/> (see <see cref="ActiveOn"/>), if a level scene is open.</summary>
    public static LevelController? ActiveIn(World world) =>
        world.FindObjectOfType<LevelController>() is { } any ? ActiveOn(any.GameObject) : null;
}
