namespace Quarrant.Engine.Services;

/// <summary>Shows a web page to the player: the host opens it in the system's browser, outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address that <see cref="WebAddress.TryParse"/> accepted; false when it could not be opened.</summary>
    bool Open(Uri address);
}
