namespace Quarrant.Engine.Storage;

/// <summary>Where the game keeps the player's files.</summary>
public static class DataDirectory
{
    /// <summary>
    /// <paramref name="overrideDir"/> when given, else <c>$XDG_DATA_HOME/FOLDER</c> when that
    /// variable holds an absolute path, else <c>$HOME/.local/share/FOLDER</c>, FOLDER being the
    /// application's <paramref name="appFolder"/>; null when none of them is there (the caller says
    /// where a directory is needed rather than guessing one, such as the working directory). The
    /// directory is created if it can be; if it can't, the path is still returned and
    /// <see cref="SaveDatabase.Open"/> reports the trouble and keeps the save in memory.
    /// </summary>
    public static string? Resolve(string? overrideDir, string appFolder) =>
        Resolve(overrideDir, appFolder, Environment.GetEnvironmentVariable, HomeDirectory(Environment.GetEnvironmentVariable));

    internal static string? Resolve(string? overrideDir, string appFolder, Func<string, string?> getEnv, string? home)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = overrideDir;
        }
        else
        {
            // Relative values of XDG_DATA_HOME are invalid and must be ignored.
            string? xdg = getEnv("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) dir = Path.Combine(xdg, appFolder);
            else if (home is not null) dir = Path.Combine(home, ".local", "share", appFolder);
            else return null;
        }

        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
        return dir;
    }

    /// <summary>
    /// The user's home: <c>$HOME</c> when it holds an absolute path (on Windows, the user profile);
    /// null when there is none.
    /// </summary>
    public static string? HomeDirectory(Func<string, string?> getEnv)
    {
        string? home = getEnv("HOME");
        if (string.IsNullOrEmpty(home) && OperatingSystem.IsWindows())
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home) ? home : null;
    }
}
