using Quarrant.Engine.Scenes;
using Quarrant.Game;
using Quarrant.Game.Progress;

namespace Quarrant.Hosting;

/// <summary>
/// What a run's options name that can be wrong, read and checked before anything is started: the input
/// script and the first scene among the game's scenes. A window host makes it while its window is still
/// hidden, so a mistake in either stops the run unseen and before the data directory is taken. One plan
/// starts one session (the script is played from it).
/// </summary>
public sealed class SessionPlan
{
    private SessionPlan(InputScriptPlayer? script, SceneRegistry scenes, Replay? replay)
    {
        Script = script;
        Scenes = scenes;
        Replay = replay;
    }

    internal InputScriptPlayer? Script { get; }
    internal SceneRegistry Scenes { get; }
    /// <summary>The replay --replay named, read and checked.</summary>
    internal Replay? Replay { get; }

    /// <summary>The scene the run starts with: the replay screen for --replay, else the one asked for.</summary>
    internal string FirstScene(HostOptions options) => Replay != null ? SceneNames.ReplayScene : options.FirstScene;

    /// <summary>
    /// Reads the input script, the replay file and finds the first scene; throws <see cref="OptionsError"/>
    /// over a mistake in any (a replay of another version of the game is one, said in its words).
    /// </summary>
    public static SessionPlan For(HostOptions options)
    {
        var script = options.InputFile != null ? new InputScriptPlayer(InputScript.Load(options.InputFile)) : null;
        var scenes = QuarrantGame.CreateScenes();
        if (!scenes.Contains(options.FirstScene))
            throw new OptionsError($"--scene '{options.FirstScene}': there is no scene of that name. Scenes: {string.Join(", ", scenes.Names.Select(n => "\"" + n + "\""))}.");
        return new SessionPlan(script, scenes, options.ReplayFile != null ? ReadReplay(options.ReplayFile) : null);
    }

    private static Replay ReadReplay(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new OptionsError($"--replay: cannot read '{path}': {e.Message}"); }
        try
        {
            return ReplayCodec.Decode(bytes, GameSession.ApplicationVersion);
        }
        catch (ReplayRefused e)
        {
            throw new OptionsError($"--replay '{path}' cannot be played: {e.Message}.");
        }
    }
}
