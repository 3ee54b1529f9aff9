namespace Quarrant.Engine.Services;

/// <summary>The application around the game: its version, focus and a way to quit.</summary>
public interface IApplication
{
    string Version { get; }
    bool IsQuitRequested { get; }
    void Quit();
}

public sealed class BasicApplication(string version) : IApplication
{
    public string Version { get; } = version;
    public bool IsQuitRequested { get; private set; }
    public void Quit() => IsQuitRequested = true;
}
