/*
 * Compares the icon files in the repository with two things the built program produces. One test
 * has it paint the icons into a temporary directory and allows small differences; the other starts
 * it on a virtual display, finds its window with the X tools and compares the icon property pixel
 * by pixel. Both start the program through the same helper, and each test instance has its own
 * temporary directory.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// The program's icon: the pictures kept with the sources (which the release installs for the launcher)
/// are what the game's own painters make of its icon art now, and the window hands the same pictures to
/// the window manager.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// All five sizes are kept as files; the window itself carries only 48, 64 and 128.
    /// </summary>
    private static readonly int[] Sizes = { 48, 64, 128, 256, 512 };
    /// <summary>
    /// Bounds each helper program's run as well as the whole search for the window.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly XvfbDisplay _display;
    private readonly string _dir;

    public WindowIconTests(XvfbDisplay display)
    {
        _display = display;
        _dir = Directory.CreateTempSubdirectory("quarrant-icons-").FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string KeptIcon(int size)
    {
        var root = NativeBuild.RepositoryRoot();
        Assert.True(root != null, "the sources were not found above the tests");
        return Path.Combine(root!, "src", "Quarrant.Desktop", "release", "icons", $"{size}x{size}.png");
    }

    /// <summary>
    /// DOTNET_HOST_PATH, where set, names the dotnet running the tests, so the child uses the same
    /// one; otherwise dotnet comes from the PATH. Shell execution must be off for the environment
    /// and redirection to be applied.
    /// </summary>
    private ProcessStartInfo Program(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "quarrant.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host) { UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in _display.ChildEnvironment()) psi.Environment[k] = v;
        return psi;
    }

    [Fact]
    public void The_kept_icons_are_what_the_game_paints_of_its_icon_art_now()
    {
        var painted = Path.Combine(_dir, "painted");
        var (exit, output) = ProgramRun.Complete(Program("--paint-icons", painted), Timeout);
        Assert.True(exit == 0, output);
        foreach (var size in Sizes)
        {
            var now = Png.Load(Path.Combine(painted, $"{size}x{size}.png"));
            var kept = Png.Load(KeptIcon(size));
            Assert.Equal((size, size), (kept.Width, kept.Height));
            // Another machine's GL or font may round an edge differently; a changed drawing differs far more.
            long total = 0;
            var worst = 0;
            for (var i = 0; i < kept.Rgba.Length; i++)
            {
                var d = Math.Abs(kept.Rgba[i] - now.Rgba[i]);
                total += d;
                worst = Math.Max(worst, d);
            }
            var mean = total / (double)kept.Rgba.Length;
            // The two limits catch different changes: the mean a faint one spread over the
            // picture, the worst value a strong one confined to a few pixels.
            Assert.True(mean < 0.5 && worst < 64,
                $"the kept {size}x{size} icon is not what the game paints now (mean difference {mean:0.###}, worst {worst}): " +
                "run `quarrant --paint-icons src/Quarrant.Desktop/release/icons` under a display and commit the result");
        }
        // The corners are see-through and the middle is the board's: a picture, not a blank.
        var big = Png.Load(KeptIcon(512));
        Assert.Equal(0, big[0, 0].a);
        Assert.Equal(255, big[256, 256].a);
        // This point is 20 pixels from the left edge at half height, so the board must reach
        // nearly to the side.
        Assert.Equal(255, big[20, 256].a);
    }

    [Fact]
    public void The_window_gives_the_window_manager_the_same_icon_and_the_class_its_launcher_entry_names()
    {
        // Both tools are secured before the game starts, so a missing one fails the test with no
        // process to clean up.
        var xprop = SystemTool.Require("xprop", "x11-utils");
        var xwininfo = SystemTool.Require("xwininfo", "x11-utils");
        // 100000 frames at 10 a second last well over two hours, so the game doesn't end by itself
        // during the test.
        var psi = Program("--data-dir", Path.Combine(_dir, "data"), "--frames", "100000", "--max-fps", "10");
        psi.RedirectStandardOutput = psi.RedirectStandardError = psi.RedirectStandardInput = true;
        using var game = Process.Start(psi)!;
        try
        {
            var window = WaitForWindow(xprop, xwininfo, game);
            // The window is made a moment before its icon is given: wait for the property (a window without one never gets it).
            var (exit, output) = (0, "");
            // Up to 100 tries with 100 ms between them give the icon about ten seconds. A failing
            // xprop ends the wait at once and is reported by the assertion below.
            for (var tries = 0; tries < 100; tries++)
            {
                (exit, output) = ProgramRun.Complete(Tool(xprop, "-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON"), Timeout);
                if (exit != 0 || !output.Contains("not found", StringComparison.Ordinal)) break;
                Thread.Sleep(100);
            }
            Assert.True(exit == 0 && !output.Contains("not found", StringComparison.Ordinal), $"the window has no icon: {output}");
            // The 32c format makes xprop print plain unsigned numbers, which the parser relies on.
            var icons = ParseIcons(output);
            // The desktop ties the window to its launcher entry (and so to the entry's icon) by this class.
            var entry = Path.Combine(NativeBuild.RepositoryRoot()!, "src", "Quarrant.Desktop", "release", "org.quarrant.Quarrant.desktop");
            // Single throws unless the entry has exactly one such line.
            var wmClass = File.ReadAllLines(entry).Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
            var (_, classes) = ProgramRun.Complete(Tool(xprop, "-id", window, "-notype", "WM_CLASS"), Timeout);
            // WM_CLASS lists the instance name and then the class, so only the end of the output
            // is compared.
            Assert.EndsWith($"\"{wmClass}\"", classes.Trim());
            Assert.Equal(new[] { 48, 64, 128 }, icons.Keys.Order().ToArray());
            foreach (var (size, argb) in icons)
            {
                var kept = Png.Load(KeptIcon(size));
                for (var y = 0; y < size; y++)
                    for (var x = 0; x < size; x++)
                    {
                        var (r, g, b, a) = kept[x, y];
                        // Packs alpha into the top byte, then red, green and blue: opaque red
                        // becomes 0xFFFF0000. Pixels run row by row, hence y * size + x.
                        var expected = ((uint)a << 24) | ((uint)r << 16) | ((uint)g << 8) | b;
                        Assert.True(expected == argb[y * size + x], $"the window's {size}x{size} icon differs at ({x}, {y})");
                    }
            }
        }
        finally
        {
            // Runs after a failed assertion too. Waiting for the exit lets the game let go of its
            // data directory before Dispose deletes it.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private ProcessStartInfo Tool(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display.Require();
        return psi;
    }

    /// <summary>The id of the game's window: the one named Quarrant whose process is ours.</summary>
    private string WaitForWindow(string xprop, string xwininfo, Process game)
    {
        var until = DateTime.UtcNow + Timeout;
        // A game that has exited will show no window, so the search stops early and the failure
        // gives its exit code.
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            var (_, tree) = ProgramRun.Complete(Tool(xwininfo, "-root", "-tree"), Timeout);
            foreach (var line in tree.Split('\n').Where(l => l.Contains("\"Quarrant\"")))
            {
                // Each window line of the xwininfo tree begins with the window's id.
                var id = line.Trim().Split(' ')[0];
                var (_, pid) = ProgramRun.Complete(Tool(xprop, "-id", id, "-notype", "_NET_WM_PID"), Timeout);
                // Another window may bear the same name, so the process id decides. The "= " in
                // front keeps 123 from matching 4123.
                if (pid.Trim().EndsWith("= " + game.Id, StringComparison.Ordinal)) return id;
            }
            Thread.Sleep(200);
        }
        Assert.Fail(game.HasExited ? $"the game ended (exit {game.ExitCode}) before its window was found" : "the game's window was not found");
        // Assert.Fail throws, so this only satisfies the compiler.
        return "";
    }

    /// <summary>The icons of a _NET_WM_ICON value ("width, height, pixels..." over and over), by size, as ARGB.</summary>
    private static Dictionary<int, uint[]> ParseIcons(string xpropOutput)
    {
        var text = xpropOutput[(xpropOutput.IndexOf('=') + 1)..];
        var numbers = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var icons = new Dictionary<int, uint[]>();
        // Each icon takes two numbers for its size and then its pixels: one of 48x48 fills 2 +
        // 2304, so the next width stands at index 2306. Cut-off pixel data makes the slice throw.
        for (var i = 0; i + 2 <= numbers.Length;)
        {
            var (w, h) = ((int)numbers[i], (int)numbers[i + 1]);
            // The dictionary is keyed by width alone, which identifies an icon only if it is
            // square.
            Assert.Equal(w, h);
            icons[w] = numbers[(i + 2)..(i + 2 + w * h)];
            i += 2 + w * h;
        }
        return icons;
    }
}
