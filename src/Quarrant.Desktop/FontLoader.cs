using System.Diagnostics;

namespace Quarrant.Desktop;

/// <summary>
/// Finds a smooth TrueType face on the machine: the usual places first (a file check costs nothing),
/// then fontconfig, whose lookup starts a process. The faces are rasterised large (<see cref="BaseSize"/>)
/// so they stay clean from small captions to the title.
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

    public static string? FindRegular() => RegularPaths.FirstOrDefault(File.Exists) ?? FindWithFontconfig("DejaVu Sans:style=Book");

    public static string? FindBold()
    {
        var known = BoldPaths.FirstOrDefault(File.Exists);
        if (known != null) return known;
        var path = FindWithFontconfig("DejaVu Sans:style=Bold");
        // fontconfig answers every question; a "bold" that is the regular face is no bold at all.
        return path != null && path == FindRegular() ? null : path;
    }

    /// <summary>How long fontconfig may take to answer before the game goes on without it.</summary>
    public static readonly TimeSpan FontconfigPatience = TimeSpan.FromSeconds(3);

    /// <summary>Asks fc-match for a font file; null when fontconfig is missing, slow, or answers with no usable file.</summary>
    public static string? FindWithFontconfig(string pattern) => FindWithFontconfig(pattern, "fc-match", FontconfigPatience);

    internal static string? FindWithFontconfig(string pattern, string program, TimeSpan patience)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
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
            // Read while waiting: reading to the end first would wait for as long as the program runs.
            var reading = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(patience))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            if (!reading.Wait(patience)) return null;
            var output = reading.Result.Trim();
            if (p.ExitCode != 0 || output.Length == 0 || !File.Exists(output)) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or AggregateException)
        {
            return null;
        }
    }
}
