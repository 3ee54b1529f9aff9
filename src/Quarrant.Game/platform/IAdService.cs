namespace Quarrant.Game.Platform;

/// <summary>How a video ad ended.</summary>
public enum AdResult
{
    /// <summary>It could not be shown, or stopped before its end.</summary>
    Failed,
    /// <summary>The player skipped it.</summary>
    Skipped,
    /// <summary>It was watched to its end.</summary>
    Finished,
}

/// <summary>What the ad service tells the game. Calls arrive on the main loop.</summary>
public interface IAdListener
{
    void OnReady(string placement);
    void OnError(string message);
    void OnStart(string placement);
    void OnFinish(string placement, AdResult result);
}

/// <summary>A service that shows video ads by placement id.</summary>
public interface IAdService
{
    /// <summary>Adds a listener; adding the same one again changes nothing.</summary>
    void AddListener(IAdListener listener);
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placement);
    /// <summary>Shows a placement full-screen; its end reaches the listeners through <see cref="IAdListener.OnFinish"/>.</summary>
    void Show(string placement);
}
