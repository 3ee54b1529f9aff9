/*
 * Starts the real program through WindowProgram and judges it by its exit code, its printed output
 * and the files it leaves. Each test builds an argument list, hands it to RunGame and then looks
 * for a screenshot, a save or a dump in its temporary directory. Absent files matter as much as
 * present ones: they show how far a refused run got.
 */
using System.Text.Json;
using Quarrant.Engine.Storage;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// The program's one way in, with a display to open a window on: a command line the window may open for
/// while it is read, one that must be read first (help, a run without a window, a response file), and the
/// mistakes that end a run before its window is shown.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class ProgramStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-start-").FullName;
    private readonly WindowProgram _program;

    public ProgramStartTests(XvfbDisplay display) => _program = new WindowProgram(display, _dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("an unknown option", "--frobnicate", 2, "Unrecognized command or argument '--frobnicate'")]
    [InlineData("a step out of range", "--step|0", 2, "--step 0: a frame lasts more than 0 and at most 1 second")]
    [InlineData("an unknown first scene", "--scene|Nowhere", 2, "--scene 'Nowhere': there is no scene of that name")]
    [InlineData("a mistake in the input script", "--input|SCRIPT", 2, "line 1: 'jump' is not an event")]
    [InlineData("a missing input script", "--input|NOFILE", 2, "does not exist")]
    [InlineData("the help", "--help", 0, "Usage:")]
    [InlineData("a screenshot without a window", "--headless|--screenshot|SHOT", 2, "--screenshot needs a window")]
    public void A_run_that_ends_before_its_window_is_shown_says_why_and_leaves_the_save_alone(string what, string args, int exit, string words)
    {
        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "shot.png");
        var script = Path.Combine(_dir, "input.txt");
        // The first line is wrong on purpose. The file is written for every case, but only the one
        // with SCRIPT names it.
        File.WriteAllText(script, "0.5 jump 1 2\n");
        // The bar separates arguments, so "--step|0" becomes two. The upper-case words stand for
        // paths that are known only once the temporary directory exists.
        var argv = args.Split('|').Select(a => a.Replace("SCRIPT", script).Replace("NOFILE", Path.Combine(_dir, "none.txt")).Replace("SHOT", shot)).ToList();
        // Window cases ask for a screenshot too, so a run that wrongly got as far as drawing would
        // leave a file to find. The headless case already carries its own.
        if (!argv.Contains("--headless")) argv.AddRange(["--screenshot", shot]);
        argv.AddRange(["--data-dir", data, "--frames", "5"]);

        var (code, output) = RunGame(argv);

        Assert.True(code == exit, $"{what}: exit {code}, not {exit}:\n{output}");
        Assert.Contains(words, output);
        Assert.False(File.Exists(shot), $"{what}: a frame was drawn");
        Assert.False(File.Exists(Path.Combine(data, "save.db")), $"{what}: the save was opened");
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_response_file_is_read_before_anything_opens_and_runs_what_it_says(bool headless)
    {
        var dump = Path.Combine(_dir, "dump.json");
        var file = Path.Combine(_dir, "run.rsp");
        // The frame count, scene and dump path are given only inside the file, so the dump checked
        // below can come about only if the file was read.
        File.WriteAllLines(file, ["--scene", "Options", "--frames", "4", "--seed", "2", "--data-dir", Path.Combine(_dir, "data"), "--dump", dump, .. headless ? new[] { "--headless" } : []]);

        var (code, output) = RunGame(["@" + file]);

        Assert.True(code == 0, output);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Options", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(4, doc.RootElement.GetProperty("frame").GetInt32());
        // Only a window has a first frame on screen to time.
        Assert.Equal(!headless, doc.RootElement.TryGetProperty("start_ms", out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_on_a_data_directory_another_copy_holds_stops_with_one_line_before_its_window_is_shown(bool headless)
    {
        var data = Path.Combine(_dir, "held");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(_dir, "held.png");
        // Held until the method ends, so the lock is still taken while the program runs.
        using var holder = DataDirectoryLock.Acquire(data);
        // Without ownership here, the run below would not meet a held directory and its result
        // would prove nothing.
        Assert.Equal(DataDirectoryClaim.Owned, holder.Claim);

        var (code, output) = RunGame(["--data-dir", data, "--frames", "5", .. headless ? new[] { "--headless" } : new[] { "--screenshot", shot }]);

        Assert.True(code == 2, output);
        // Single demands exactly one matching line: a message printed twice fails as well as a
        // missing one.
        Assert.Single(output.Split('\n'), l => l.Contains($"the data directory '{data}' is in use by another copy"));
        Assert.False(File.Exists(shot));
        Assert.False(File.Exists(Path.Combine(data, "save.db")));
    }

    private (int exit, string output) RunGame(IEnumerable<string> args) => _program.Run(args, new Dictionary<string, string>());
}
