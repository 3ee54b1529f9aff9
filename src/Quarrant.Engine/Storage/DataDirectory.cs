namespace Quarrant.Engine.Storage;

/// <summary>Where the game keeps the player's files.</summary>
public static class DataDirectory
{
    /// <summary>
    /// <paramref name="overrideDir"/> when given, else <c>$XDG_DATA_HOME/FOLDER</c> when that
    /// variable holds an absolute path, else <c>~/.local/share/FOLDER</c>, FOLDER being the application's
    /// <paramref name="appFolder"/>. The directory is created
    /// if it can be; if it can't, the path is still returned and <see cref="SaveDatabase.Open"/>
    /// reports the trouble and keeps the save in memory.
    /// </summary>
    public static string Resolve(string? overrideDir, string appFolder) =>
        Resolve(overrideDir, appFolder, Environment.GetEnvironmentVariable, HomeDirectory());

    internal static string Resolve(string? overrideDir, string appFolder, Func<string, string?> getEnv, string home)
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
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? Path.Combine(xdg, appFolder)
                : Path.Combine(home, ".local", "share", appFolder);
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

    private static string HomeDirectory()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        // With no home at all, fall back to the working directory rather than the file system root.
        return string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
    }
}
