namespace Quarrant.Engine.Services;

/// <summary>
/// The web addresses the game may hand to the system's browser: absolute http or https addresses with a
/// host, no user name or password, no white space or control characters, of a sensible length. Anything
/// else (other schemes such as file: or javascript:, relative paths, text with spaces) is refused.
/// </summary>
public static class WebAddress
{
    public const int MaxLength = 2048;

    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return false;
        foreach (var c in text)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return false;
        address = uri;
        return true;
    }
}
