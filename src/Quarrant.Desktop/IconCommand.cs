using Raylib_cs;
using Quarrant.Engine.Services;
using Quarrant.Game.Scenes;

namespace Quarrant.Desktop;

/// <summary>
/// <c>quarrant --paint-icons DIR</c>: paints the program's icon (<see cref="AppIconArt"/>) with the game's
/// own painters at each size a desktop asks for, as <c>DIR/48x48.png</c> and so on. The release's icons
/// are made this way; a test checks that the ones kept with the sources are what the game paints now.
/// Needs a display (a hidden window holds the painters' GL).
/// </summary>
internal static class IconCommand
{
    public const string Option = "--paint-icons";

    /// <summary>The sizes desktops look for in the icon theme.</summary>
    public static readonly int[] Sizes = { 48, 64, 128, 256, 512 };

    public static string FileName(int size) => $"{size}x{size}.png";

    public static int Run(string[] args)
    {
        var log = new ConsoleLog();
        if (args.Length != 2 || string.IsNullOrWhiteSpace(args[1]))
        {
            log.Error($"quarrant: {Option} takes one directory, where the icons are written.");
            return 2;
        }
        var dir = args[1];
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"quarrant: {Option}: cannot make '{dir}': {e.Message}");
            return 2;
        }
        if (!RaylibHost.HasDisplay())
        {
            log.Error($"quarrant: {Option} paints with the window's painters and needs a display (DISPLAY is not set).");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Quarrant icons");
        if (!Raylib.IsWindowReady())
        {
            log.Error("quarrant: could not open a window to paint the icons in.");
            return 1;
        }
        try
        {
            using var fonts = FontSet.Load(log);
            foreach (var size in Sizes)
            {
                var path = Path.Combine(dir, FileName(size));
                var error = IconPainter.SavePng(IconPainter.Paint(fonts, AppIconArt.Sprite(), size), size, path);
                if (error != null)
                {
                    log.Error($"quarrant: {error}");
                    return 1;
                }
                log.Line($"Painted {path}");
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
