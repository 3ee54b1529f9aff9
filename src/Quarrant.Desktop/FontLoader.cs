using System.Diagnostics;
using Raylib_cs;
using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>
/// Finds a smooth TrueType face on the machine (fontconfig first, then the usual places) and loads it
/// large, with mipmaps, so it stays clean from small captions to the title. Falls back to raylib's
/// built-in font when nothing is found.
/// </summary>
public static class FontLoader
{
    /// <summary>Pixel height the glyphs are rasterised at; drawing scales them down from here.</summary>
    public const int BaseSize = 96;

    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>Every character the game writes: printable ASCII, Latin-1 letters, and the signs of the game.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2212, // minus
            0x2013, 0x2014, // dashes
            0x2018, 0x2019, 0x201C, 0x201D, // quotes
            0x2022, 0x2026, // bullet, ellipsis
            0x2190, 0x2191, 0x2192, 0x2193, // arrows
            0x2605, 0x2606, // stars
            0x2713, 0x2717, // tick, cross
            0x2665, // heart
            0x221E, // infinity
        });
        return list.Distinct().ToArray();
    }

    public static string? FindRegular() => FindWithFontconfig("DejaVu Sans:style=Book") ?? RegularPaths.FirstOrDefault(File.Exists);

    public static string? FindBold()
    {
        var path = FindWithFontconfig("DejaVu Sans:style=Bold");
        // fontconfig answers every question; a "bold" that is the regular face is no bold at all.
        if (path != null && path == FindWithFontconfig("DejaVu Sans:style=Book")) path = null;
        return path ?? BoldPaths.FirstOrDefault(File.Exists);
    }

    /// <summary>Asks fc-match for a font file; null when fontconfig is missing or answers with no usable file.</summary>
    public static string? FindWithFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0 || output.Length == 0 || !File.Exists(output)) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Loads a face for drawing; null when the file can't be read as a font.</summary>
    public static Font? Load(string? path, ILog log)
    {
        if (path == null) return null;
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Line($"Could not load the font '{path}'.");
            return null;
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return font;
    }
}
