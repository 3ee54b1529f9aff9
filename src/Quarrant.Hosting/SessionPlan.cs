using Quarrant.Engine.Scenes;
using Quarrant.Game;

namespace Quarrant.Hosting;

/// <summary>
/// What a run's options name that can be wrong, read and checked before anything is started: the input
/// script and the first scene among the game's scenes. A window host makes it while its window is still
/// hidden, so a mistake in either stops the run unseen and before the data directory is taken. One plan
/// starts one session (the script is played from it).
/// </summary>
public sealed class SessionPlan
{
    private SessionPlan(InputScriptPlayer? script, SceneRegistry scenes)
    {
        Script = script;
        Scenes = scenes;
    }

    internal InputScriptPlayer? Script { get; }
    internal SceneRegistry Scenes { get; }

    /// <summary>Reads the input script and finds the first scene; throws <see cref="OptionsError"/> over a mistake in either.</summary>
    public static SessionPlan For(HostOptions options)
    {
        var script = options.InputFile != null ? new InputScriptPlayer(InputScript.Load(options.InputFile)) : null;
        var scenes = QuarrantGame.CreateScenes();
        if (!scenes.Contains(options.FirstScene))
            throw new OptionsError($"--scene '{options.FirstScene}': there is no scene of that name. Scenes: {string.Join(", ", scenes.Names.Select(n => "\"" + n + "\""))}.");
        return new SessionPlan(script, scenes);
    }
}
