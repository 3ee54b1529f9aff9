using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Hosting;

/// <summary>
/// Finds and reads a release's settings file: the one named on the command line, else the default location.
/// What the text means is the game's to say; this only hands it over. A missing file gives no text
/// silently, unless it was named; a file that can't be read, or is empty, gives no text and one log line
/// saying so (the game then uses its defaults). Never throws.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A settings file's path and its whole text.</summary>
    public readonly record struct Contents(string Path, string Text);

    /// <summary>The file named on the command line, else the default location of the game's <paramref name="appFolder"/>.</summary>
    public static Contents? Load(string? path, string appFolder, ILog log) =>
        Load(path, appFolder, log, Environment.GetEnvironmentVariable, DataDirectory.HomeDirectory(Environment.GetEnvironmentVariable));

    internal static Contents? Load(string? path, string appFolder, ILog log, Func<string, string?> getEnv, string? home)
    {
        if (!string.IsNullOrWhiteSpace(path)) return Read(path, log, explicitlyNamed: true);
        var defaultPath = DefaultPath(appFolder, getEnv, home);
        return defaultPath is null ? null : Read(defaultPath, log, explicitlyNamed: false);
    }

    /// <summary>
    /// <c>$XDG_CONFIG_HOME/APP/settings.json</c> when that variable holds an absolute path, else
    /// <c>$HOME/.config/APP/settings.json</c>; null with neither (the defaults are used then).
    /// </summary>
    public static string? DefaultPath(string appFolder) =>
        DefaultPath(appFolder, Environment.GetEnvironmentVariable, DataDirectory.HomeDirectory(Environment.GetEnvironmentVariable));

    internal static string? DefaultPath(string appFolder, Func<string, string?> getEnv, string? home)
    {
        // Relative values of XDG_CONFIG_HOME are invalid and must be ignored.
        var xdg = getEnv("XDG_CONFIG_HOME");
        var dir = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg
            : home is not null ? Path.Combine(home, ".config")
            : null;
        return dir is null ? null : Path.Combine(dir, appFolder, FileName);
    }

    /// <summary>Reads one file. A missing file is reported only when it was asked for by name.</summary>
    public static Contents? Read(string path, ILog log, bool explicitlyNamed = true)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (explicitlyNamed) log.Line($"Settings file '{path}' does not exist; using the default settings.");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Line($"Settings file '{path}' could not be read ({e.Message}); using the default settings.");
            return null;
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            log.Line($"Settings file '{path}' is empty; using the default settings.");
            return null;
        }
        return new Contents(path, text);
    }
}
