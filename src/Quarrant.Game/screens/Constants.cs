namespace Quarrant.Game.Screens;

/// <summary>Values of the scene switcher.</summary>
public static class Constants
{
    /// <summary>The scene shown between two screens.</summary>
    public const string LOADING_SCENE_NAME = "LoadingScene";

    /// <summary>How long the loading scene waits before it starts loading, until the first switch sets it.</summary>
    public const float DEFAULT_LOADING_SCENE_WAIT_TIME = 1.5f;
}
