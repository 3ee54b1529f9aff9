using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// The menus' one piece of music: the first music object of a run plays its audio source and is kept
/// across scene changes, so the music runs on through the menu screens without starting over; music
/// objects of later menu visits stay silent and go with their scenes. At the level map the music stops,
/// and the next scene with a music object starts it again from the beginning. It stops in the level scene
/// too, which the menu's endless and tutorial buttons open without passing the map: a level has its own tune.
/// </summary>
/// <remarks>
/// The music follows the sound preference as it changes: it falls silent as soon as "audio" reads "off"
/// and plays on from where it was when the preference comes back on. A keeper stopped by the level map
/// removes itself rather than stay behind silent for the rest of the run.
/// </remarks>
public sealed class MenuMusic : Behaviour
{
    /// <summary>The scenes where the menu music ends.</summary>
    public static readonly IReadOnlyList<string> StopScenes = new[] { SceneNames.LevelSelection, SceneNames.LevelScene };

    private AudioSource? _source;
    private bool _keeper;

    /// <summary>The run's music state, made on first use.</summary>
    public static MenuMusicState State(World world) => world.Services.GetOrAdd<MenuMusicState>();

    /// <summary>True while a music object plays the menu music (for the whole run, not per object).</summary>
    public bool AudioBegin
    {
        get => State(World).AudioBegin;
        set => State(World).AudioBegin = value;
    }

    /// <summary>Whether this object is the one that plays the music.</summary>
    public bool IsKeeper => _keeper;

    protected override void Awake()
    {
        if (AudioBegin) return;
        _source = GetComponent<AudioSource>();
        World.DontDestroyOnLoad(GameObject);
        AudioBegin = true;
        _keeper = true;
        _source?.Play();
        FollowPreference();
    }

    protected override void Start()
    {
        // A source that was not running yet when this object woke starts here.
        if (_keeper && _source is { isPlaying: false }) _source.Play();
        if (_keeper) FollowPreference();
    }

    protected override void Update()
    {
        if (StopScenes.Contains(World.Scenes.ActiveSceneName))
        {
            GetComponent<AudioSource>()?.Stop();
            AudioBegin = false;
            if (!_keeper) return;
            _keeper = false;
            Destroy(GameObject);
            return;
        }
        if (_keeper) FollowPreference();
    }

    private void FollowPreference()
    {
        if (_source == null) return;
        if (Prefs.GetString(PrefKeys.Audio) == PrefKeys.Off) _source.Pause();
        else _source.UnPause();
    }
}
