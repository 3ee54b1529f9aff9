using Quarrant.Engine;

namespace Quarrant.Game.Screens;

/// <summary>Loads a scene at once, without the loading scene.</summary>
public sealed class UIButtons : Behaviour
{
    public void LoadScene(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return;
        World.Scenes.LoadScene(sceneName);
    }
}
