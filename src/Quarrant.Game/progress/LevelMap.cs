using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Progress;

/// <summary>
/// Our level map: the story levels along a winding path that scrolls, with each level's best stars and a
/// lock on the levels not reached yet, and a marker the player walks to a level to play it. The map keeps
/// its progress itself, one saved key per level ("Level.001.StarsCount"), and unlocks a level once the
/// level before it has a star.
/// </summary>
public sealed partial class LevelMap : Behaviour, ILevelMap, IKeyClaimer
{
    /// <summary>The best stars the map keeps for a level (0 to 3), as its saved key holds them.</summary>
    public static int SavedStars(Quarrant.Engine.Storage.IPrefsStore prefs, int level) => Math.Clamp(prefs.GetInt(PrefKeys.LevelStars(level)), 0, 3);

    /// <summary>Levels on the map.</summary>
    public int levelCount = 15;
    /// <summary>Whether the map shows and keeps stars; without them a win counts as one star.</summary>
    public bool starsEnabled = true;
    /// <summary>The scene every level plays in.</summary>
    public string levelScene = SceneNames.LevelScene;

    /// <summary>The camera that looks at the map; scrolling moves it.</summary>
    public Camera? mapCamera;
    /// <summary>One view per level, level 1 first.</summary>
    public MapLevelView[] levelViews = Array.Empty<MapLevelView>();
    /// <summary>The root of the layer the level buttons sit on (touches there scroll the map).</summary>
    public GameObject? mapLayer;
    /// <summary>The dots of the path, with the level each stretch leads away from.</summary>
    public SpriteRenderer[] pathDots = Array.Empty<SpriteRenderer>();
    public int[] pathDotLevels = Array.Empty<int>();
    /// <summary>For each dot, the level whose row of stars it would lie on (0 for none): hidden while that level is open and shows its stars.</summary>
    public int[] pathDotUnderStars = Array.Empty<int>();
    /// <summary>For each dot, the level whose padlock it would lie on (0 for none): hidden while that level is locked.</summary>
    public int[] pathDotUnderPadlock = Array.Empty<int>();
    /// <summary>The land in bands of <see cref="bandHeight"/> from the bottom (the first starts 1 unit below it); only bands in view are shown.</summary>
    public GameObject[] sceneryBands = Array.Empty<GameObject>();
    public float bandHeight = 2f;
    /// <summary>Shows the number of stars won on the whole map.</summary>
    public Label? starsTotal;
    /// <summary>Footsteps, taps and opening locks.</summary>
    public AudioSource? sounds;

    private int[] _stars = Array.Empty<int>();
    private MapPath? _path;

    /// <summary>The shape of the map.</summary>
    public MapPath Path => _path ??= new MapPath(Math.Max(1, levelCount));

    public bool StarsEnabled => starsEnabled;
    public int LevelCount => Math.Max(1, levelCount);

    public event EventHandler<LevelReachedEventArgs>? LevelReached;

    protected override void Awake()
    {
        LoadProgress();
        ListenForFlicks();
    }

    /// <summary>Reads every level's stars; a stored count outside 0 to 3 counts as the nearest of them.</summary>
    private void LoadProgress()
    {
        _stars = new int[LevelCount];
        for (var level = 1; level <= LevelCount; level++)
            _stars[level - 1] = SavedStars(Prefs, level);
        ShowProgress(animate: false);
    }

    public int GetStars(int levelNumber) =>
        levelNumber >= 1 && levelNumber <= _stars.Length ? _stars[levelNumber - 1] : 0;

    public bool IsLocked(int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > _stars.Length) return true;
        return levelNumber > 1 && _stars[levelNumber - 2] < 1;
    }

    /// <summary>The highest level that can be played.</summary>
    public int NewestUnlocked
    {
        get
        {
            var newest = 1;
            for (var level = 2; level <= _stars.Length; level++)
                if (!IsLocked(level)) newest = level;
            return newest;
        }
    }

    /// <summary>Stars won on the whole map.</summary>
    public int TotalStars => _stars.Sum();

    public void CompleteLevel(int levelNumber, int starsCount)
    {
        if (IsLocked(levelNumber))
        {
            Log.Line($"Can't complete locked level {levelNumber}.");
            return;
        }
        if (starsCount is < 1 or > 3)
        {
            Log.Line($"Can't complete level {levelNumber}. Invalid stars count {starsCount}.");
            return;
        }
        var best = Math.Min(3, Math.Max(_stars[levelNumber - 1], starsCount));
        _stars[levelNumber - 1] = best;
        Prefs.SetInt(PrefKeys.LevelStars(levelNumber), best);
        ShowProgress(animate: true);
    }

    public void CompleteLevel(int levelNumber) => CompleteLevel(levelNumber, 1);

    private void ShowProgress(bool animate)
    {
        var opened = false;
        for (var i = 0; i < levelViews.Length && i < _stars.Length; i++)
        {
            var view = levelViews[i];
            if (view == null) continue;
            var locked = IsLocked(i + 1);
            opened |= animate && view.locked && !locked;
            view.Show(starsEnabled ? _stars[i] : 0, locked, animate);
        }
        for (var i = 0; i < pathDots.Length && i < pathDotLevels.Length; i++)
        {
            // A stretch of path is open once the level it leads to is.
            var open = !IsLocked(pathDotLevels[i] + 1);
            pathDots[i].material.color = open ? Scenes.MapArt.Palette.PathOpen : Scenes.MapArt.Palette.PathAhead;
            // The path runs under a level's marks: a dot gives way to the stars of an open level and to the padlock of a locked one.
            var underStars = i < pathDotUnderStars.Length ? pathDotUnderStars[i] : 0;
            var underPadlock = i < pathDotUnderPadlock.Length ? pathDotUnderPadlock[i] : 0;
            var hidden = (underStars != 0 && !IsLocked(underStars)) || (underPadlock != 0 && IsLocked(underPadlock));
            var dot = pathDots[i].GameObject;
            if (dot.ActiveSelf == hidden) dot.SetActive(!hidden);
        }
        if (starsTotal != null)
            starsTotal.text = TextFormat.I(TotalStars) + " / " + TextFormat.I(3 * LevelCount);
        if (opened) sounds?.PlayOneShot(Effects.SoundBank.Unlock());
    }
}
