/*
 * Takes the published release through its life on a player's machine by running its own scripts
 * and programs as child processes. NativeBuild supplies the publish output and the archive; Unpack
 * extracts the archive into the test's temporary directory, and Run starts each program with a
 * controlled environment. Tree turns a directory into a comparable snapshot, so the tests prove
 * what an install or uninstall changed by comparing snapshots from before and after. The steps
 * within a test depend on each other and must keep their order.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Xml.Linq;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// The release as a player gets it: the archive unpacked into a fresh home, installed there with its
/// script, started from the launcher entry's program (headless and in the window), and removed again, all
/// without touching anything else. The desktop's own validators check the launcher entry and the AppStream data.
/// </summary>
[Collection("Native build")]
[Trait("Category", "Window")]
public sealed class ReleaseInstallTests : IDisposable
{
    private const string AppId = "org.quarrant.Quarrant";
    /// <summary>
    /// Pixel sizes; each one must exist as its own square icon, both in the publish output and
    /// after an install.
    /// </summary>
    private static readonly int[] IconSizes = { 48, 64, 128, 256, 512 };
    /// <summary>
    /// The limit holds for each started program, not for a whole test; ProgramRun kills one that
    /// passes it and fails the test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly NativeBuild _native;
    private readonly XvfbDisplay _display;
    private readonly string _dir;

    public ReleaseInstallTests(NativeBuild native, XvfbDisplay display)
    {
        _native = native;
        _display = display;
        _dir = Directory.CreateTempSubdirectory("quarrant-install-").FullName;
    }

    public void Dispose()
    {
        // A directory that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Output
    {
        get
        {
            // Require has to come first: the null-forgiving read below relies on it.
            _native.Require();
            return _native.Output!;
        }
    }

    private static string DesktopEntry(string share) => Path.Combine(share, "applications", AppId + ".desktop");
    private static string Metainfo(string share) => Path.Combine(share, "metainfo", AppId + ".metainfo.xml");
    private static string Icon(string share, int size) => Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");

    private static (int exit, string output) Run(string program, IEnumerable<string> args, IDictionary<string, string>? env = null, string? cwd = null)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (cwd != null) psi.WorkingDirectory = cwd;
        // Inherited display and XDG variables would tie the run to the desktop and directories of
        // whoever runs the tests. With them gone, a window opens only where the caller says, and
        // HOME decides where files go.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CONFIG_HOME");
        // Applied after the removals, so a caller can set a removed variable again, as the window
        // run does for its display.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return ProgramRun.Complete(psi, Timeout);
    }

    private static Dictionary<string, string> Home(string home) => new() { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" };

    /// <summary>Every file and directory under <paramref name="root"/> with a hash of each file's content (or where a link points).</summary>
    private static SortedDictionary<string, string> Tree(string root)
    {
        var tree = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return tree;
        // The default options skip hidden entries, and on Linux a leading dot makes an entry
        // hidden. Without AttributesToSkip = 0, .local and all below it would be missing and the
        // comparisons would pass on nearly empty trees.
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var info = new FileInfo(path);
            var rel = Path.GetRelativePath(root, path);
            // Links are tested first because Directory.Exists follows them: a link to a directory
            // would otherwise be recorded as a plain "dir" and its target lost.
            if (info.LinkTarget != null) tree[rel] = "-> " + info.LinkTarget;
            else if (Directory.Exists(path)) tree[rel] = "dir";
            else tree[rel] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
        }
        return tree;
    }

    private string Unpack()
    {
        _native.Require();
        var archive = _native.Archive;
        Assert.True(archive != null, "the publish made no release archive");
        // The product version may carry build metadata after a plus sign: "1.2.0+abc" is cut to
        // "1.2.0", the form used in the archive's name.
        var version = FileVersionInfo.GetVersionInfo(Path.Combine(AppContext.BaseDirectory, "quarrant.dll")).ProductVersion!.Split('+')[0];
        var name = $"quarrant-{version}-linux-x64";
        Assert.Equal(name + ".tar.gz", Path.GetFileName(archive));
        var into = Path.Combine(_dir, "unpacked");
        Directory.CreateDirectory(into);
        var (exit, output) = Run("tar", ["-xzf", archive!, "-C", into]);
        Assert.True(exit == 0, output);
        // One folder of the archive's name; the debug symbols stay out of it.
        Assert.Equal(name, Path.GetFileName(Assert.Single(Directory.GetFileSystemEntries(into))));
        var release = Path.Combine(into, name);
        Assert.Empty(Directory.GetFiles(release, "*.dbg"));
        Assert.Empty(Directory.GetFiles(release, "*.pdb"));
        return release;
    }

    [Fact]
    public void The_publish_leaves_the_launcher_entry_icons_and_appstream_data_that_the_desktops_tools_accept()
    {
        var share = Path.Combine(Output, "share");
        foreach (var size in IconSizes)
        {
            var png = Png.Load(Icon(share, size));
            // Loading is a check in itself, since Png throws on anything but 8-bit, non-interlaced
            // RGB or RGBA.
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        var entry = File.ReadAllText(DesktopEntry(share));
        Assert.Contains("Categories=Game;LogicGame;", entry);
        // The line break belongs to the match, so a longer value that merely begins with the id
        // does not pass.
        Assert.Contains($"Icon={AppId}\n", entry);
        Assert.Contains("Name=Quarrant\n", entry);

        var (exit, output) = Run(SystemTool.Require("desktop-file-validate", "desktop-file-utils"), [DesktopEntry(share)]);
        // The validator can print warnings or hints and still exit with 0, so its output has to be
        // empty as well.
        Assert.True(exit == 0 && output.Trim().Length == 0, $"desktop-file-validate: {output}");
        (exit, output) = Run(SystemTool.Require("appstreamcli", "appstream"), ["validate", "--no-net", Metainfo(share)]);
        Assert.True(exit == 0, $"appstreamcli validate: {output}");

        // The AppStream data names the launcher entry, and its newest release is the version the program says it is.
        var meta = XDocument.Load(Metainfo(share)).Root!;
        Assert.Equal(AppId, meta.Element("id")!.Value);
        Assert.Equal(AppId + ".desktop", meta.Element("launchable")!.Value);
        var (_, version) = Run(_native.Program!, ["--version"]);
        // The first release element is taken as the newest, so new releases must be added at the
        // top of the list. Build metadata is cut off the program's answer before comparing.
        Assert.Equal(version.Trim().Split('+')[0], meta.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        foreach (var script in new[] { "install.sh", "uninstall.sh" })
            Assert.True((File.GetUnixFileMode(Path.Combine(Output, script)) & UnixFileMode.UserExecute) != 0, script + " is not runnable");
    }

    [Fact]
    public void The_archive_installs_into_a_home_plays_from_the_launcher_entry_and_uninstalls_leaving_only_the_saves()
    {
        var release = Unpack();
        var home = Path.Combine(_dir, "home");
        // What the player had before: an entry of another program and a bin directory of their own.
        var other = Path.Combine(home, ".local", "share", "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(other, "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");
        // Left empty on purpose: Tree records directories too, so an uninstall that tidied away
        // this empty bin would show up as a difference.
        Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));
        // The reference for both uninstall checks further down; it must be taken before the first
        // install.
        var before = Tree(home);

        var (exit, output) = Run(Path.Combine(release, "install.sh"), [], Home(home));
        Assert.True(exit == 0, output);
        // Names, content hashes and link targets are all in the snapshot, so a second install that
        // adds, drops or alters anything is caught.
        var installed = Tree(home);
        // Again: the same files, the same contents.
        (exit, output) = Run(Path.Combine(release, "install.sh"), [], Home(home));
        Assert.True(exit == 0, output);
        Assert.Equal(installed, Tree(home));

        var share = Path.Combine(home, ".local", "share");
        var lib = Path.Combine(home, ".local", "lib", "quarrant");
        foreach (var size in IconSizes)
            Assert.Equal(File.ReadAllBytes(Path.Combine(release, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png")), File.ReadAllBytes(Icon(share, size)));
        Assert.True(File.Exists(Metainfo(share)));
        // LinkTarget is the text stored in the link, so the link must hold the full path and not a
        // relative one.
        Assert.Equal(Path.Combine(lib, "quarrant"), new FileInfo(Path.Combine(home, ".local", "bin", "quarrant")).LinkTarget);
        (exit, output) = Run(SystemTool.Require("desktop-file-validate", "desktop-file-utils"), [DesktopEntry(share)]);
        Assert.True(exit == 0 && output.Trim().Length == 0, $"desktop-file-validate on the installed entry: {output}");

        // The launcher starts what its entry's Exec line names: the installed program, by its full path.
        var exec = File.ReadAllLines(DesktopEntry(share)).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..].Trim('"');
        Assert.Equal(Path.Combine(lib, "quarrant"), exec);
        var dump = Path.Combine(_dir, "dump.json");
        // No --data-dir: the saves go where a player's do, under the home.
        (exit, output) = Run(exec, ["--headless", "--frames", "30", "--dump", dump], Home(home), cwd: _dir);
        Assert.True(exit == 0, output);
        // Matched as text, including the space after the colon, so the dump has to stay indented
        // JSON.
        Assert.Contains("\"scene\": \"Main Scene\"", File.ReadAllText(dump));
        var saves = Path.Combine(share, "quarrant");
        Assert.True(File.Exists(Path.Combine(saves, "save.db")));
        var shot = Path.Combine(_dir, "window.png");
        var windowEnv = Home(home);
        // The display's variables go on top of the home's, and the same home is used again, so
        // this run meets the save the headless one made.
        foreach (var (k, v) in _display.ChildEnvironment()) windowEnv[k] = v;
        (exit, output) = Run(Path.Combine(home, ".local", "bin", "quarrant"), ["--frames", "20", "--screenshot", shot], windowEnv, cwd: _dir);
        Assert.True(exit == 0, output);
        // No size is passed, so 540 is the width the window takes by itself.
        Assert.Equal(540, Png.Load(shot).Width);

        // Uninstalled: all the install made is gone, the player's own files and the saves stay.
        (exit, output) = Run(Path.Combine(lib, "uninstall.sh"), [], Home(home));
        // The script that ran is the installed copy, which lies inside the directory it has to
        // remove.
        Assert.True(exit == 0, output);
        Assert.Contains("saved games stay", output);
        var after = Tree(home);
        // The saves are taken out of the snapshot because they were not there before the install.
        // ToList copies the keys first, since the dictionary is changed inside the loop.
        foreach (var saved in after.Keys.Where(k => k.StartsWith(Path.Combine(".local", "share", "quarrant"), StringComparison.Ordinal)).ToList())
            after.Remove(saved);
        after.Remove(Path.Combine(".local", "share", "quarrant"));
        Assert.Equal(before, after);
        // Needed separately, because the comparison above no longer covers the saves.
        Assert.True(File.Exists(Path.Combine(saves, "save.db")));

        // --purge takes the saves too; run again, it finds nothing else to do.
        (exit, output) = Run(Path.Combine(release, "uninstall.sh"), ["--purge"], Home(home));
        Assert.True(exit == 0, output);
        // This time nothing is filtered out: the first snapshot had no save directory, so equality
        // also proves that the saves are gone.
        Assert.Equal(before, Tree(home));
    }

    [Fact]
    public void A_prefix_holds_the_whole_install_and_nothing_that_is_not_the_games_is_overwritten()
    {
        var release = Unpack();
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // The space in the name is deliberate; it puts the scripts' and the launcher entry's
        // quoting to the test.
        var prefix = Path.Combine(_dir, "opt games");
        var (exit, output) = Run(Path.Combine(release, "install.sh"), ["--prefix", prefix], Home(home));
        Assert.True(exit == 0, output);
        // The home started empty, so a single stray file or directory from the install would fail
        // this.
        Assert.Empty(Tree(home));
        Assert.True(File.Exists(Path.Combine(prefix, "lib", "quarrant", "quarrant")));
        Assert.True(File.Exists(DesktopEntry(Path.Combine(prefix, "share"))));
        // A path with a space is quoted in the entry's Exec line, and the validator agrees with it.
        Assert.Contains($"Exec=\"{Path.Combine(prefix, "lib", "quarrant", "quarrant")}\"", File.ReadAllText(DesktopEntry(Path.Combine(prefix, "share"))));
        (exit, output) = Run(SystemTool.Require("desktop-file-validate", "desktop-file-utils"), [DesktopEntry(Path.Combine(prefix, "share"))]);
        Assert.True(exit == 0 && output.Trim().Length == 0, output);
        (exit, output) = Run(Path.Combine(prefix, "bin", "quarrant"), ["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data")], Home(home));
        // This run kept its saves outside the prefix, so they cannot be what keeps the prefix from
        // disappearing below.
        Assert.True(exit == 0, output);
        (exit, output) = Run(Path.Combine(prefix, "lib", "quarrant", "uninstall.sh"), ["--prefix", prefix], Home(home));
        Assert.True(exit == 0, output);
        // The install created the prefix itself, so the uninstall has to remove it too. On failure
        // the message lists what was left behind.
        Assert.False(Directory.Exists(prefix), string.Join("\n", Tree(prefix).Keys));

        // A quarrant of someone else's on the way: the install stops before touching anything.
        var bin = Path.Combine(home, ".local", "bin");
        Directory.CreateDirectory(bin);
        // An ordinary file, where the install would put its link.
        File.WriteAllText(Path.Combine(bin, "quarrant"), "#!/bin/sh\necho mine\n");
        var before = Tree(home);
        (exit, output) = Run(Path.Combine(release, "install.sh"), [], Home(home));
        Assert.Equal(2, exit);
        Assert.Contains("is not this game's link", output);
        // An unchanged snapshot shows that the refusal came before any copying, not halfway
        // through.
        Assert.Equal(before, Tree(home));
        (exit, output) = Run(Path.Combine(release, "install.sh"), ["--colour"], Home(home));
        // The foreign file is still in place and that refusal also exits with 2, so only the
        // message tells the two apart.
        Assert.Equal(2, exit);
        Assert.Contains("unknown option '--colour'", output);
    }
}
