namespace Quarrant.Engine.Scenes;

/// <summary>A scene load in progress.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;
    public string SceneName { get; }
    public bool isDone { get; internal set; }
    /// <summary>True when a later load took this one's place before it finished.</summary>
    public bool Superseded { get; internal set; }
    public float progress => isDone ? 1f : 0.5f;
}
