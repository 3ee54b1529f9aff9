/*
 * Holds the README and .gitignore to what the program and git really do. The README's examples are
 * cut out with regular expressions, read by the real option and script parsers, and then run
 * headless; the ignore rules are put to a real git in a throwaway repository. Root finds the
 * checkout by walking up from the test binaries, so the tests must run from inside it, with git
 * installed. Changing the README's headings or code fences can break the extraction even when the
 * example itself is right.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Hosting;
using Quarrant.Tests.Desktop;

namespace Quarrant.Tests.Hosting;

/// <summary>What the repository tells a newcomer: the README's examples work as written, and git leaves the outputs of a run alone.</summary>
public class RepositoryFilesTests
{
    private static string Root()
    {
        // Both README.md and src must be present, so a README in some folder on the way up is not
        // enough to stop the walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "README.md")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return dir.FullName;
        Assert.Fail($"the repository was not found above {AppContext.BaseDirectory}");
        // Assert.Fail throws, so this line only gives the compiler the return value it demands.
        return "";
    }

    /// <summary>The options of the README's window example for a machine without a display, as a shell would split them.</summary>
    private static string[] XvfbExampleArguments()
    {
        var readme = File.ReadAllText(Path.Combine(Root(), "README.md"));
        // Singleline lets the dot cross line breaks, so the lazy group takes the whole command
        // from DISPLAY= to the closing fence, however many lines it is spread over.
        var block = Regex.Match(readme, "```\\s*\\nXvfb [^\\n]*\\n(?<run>DISPLAY=.*?)\\n```", RegexOptions.Singleline);
        Assert.True(block.Success, "the README has no Xvfb example");
        // A backslash at a line's end continues the command, so each such break becomes a space
        // before the words are split.
        var command = block.Groups["run"].Value.Replace("\\\n", " ");
        // The quoted form is tried first and captured without its quotes: --scene "Level Scene"
        // gives the two words --scene and Level Scene.
        var words = Regex.Matches(command, "\"(?<w>[^\"]*)\"|(?<w>[^\\s\"]+)").Select(m => m.Groups["w"].Value).ToList();
        // What follows the bare -- is for the game, what precedes it for the launching command.
        // IndexOf gives -1 when it is missing, which the assertion below turns into a clear
        // failure.
        var dashes = words.IndexOf("--");
        Assert.True(dashes > 0, "the example passes no options to the game");
        return words.Skip(dashes + 1).ToArray();
    }

    [Fact]
    public void The_readme_s_xvfb_example_opens_a_real_story_level()
    {
        var args = XvfbExampleArguments();
        HostOptions? parsed = null;
        // The launcher only captures the parsed options and returns 0, so no window opens here.
        Assert.Equal(0, CommandLine.Run(args, o => { parsed = o; return 0; }, new StringWriter()));
        Assert.NotNull(parsed);
        Assert.Equal("shot.png", parsed.ScreenshotFile);

        // The same options headless, in a data directory of the test's own.
        using var h = new Headless(parsed with { DataDir = null, ScreenshotFile = null, Headless = true });
        h.Frames(5);
        var level = LevelController.ActiveOn(h.World.FindIncludingInactive("LevelController"));
        Assert.IsType<MainLevel>(level);
        Assert.InRange(level!.LevelNumber, 1, 15);
        Assert.True(level.Target > 0 && level.timeLeft > 0, $"level {level.LevelNumber} has target {level.Target} and {level.timeLeft} s");
        Assert.Equal("Level " + level.LevelNumber, h.World.FindIncludingInactive("Row1Text")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void The_readme_s_input_script_example_plays_as_written()
    {
        var readme = File.ReadAllText(Path.Combine(Root(), "README.md"));
        // The lazy match runs from the heading to the first code fence after it, so the script
        // must stay the first fenced block of that section.
        var block = Regex.Match(readme, "### Input scripts.*?```\\s*\\n(?<script>.*?)```", RegexOptions.Singleline);
        Assert.True(block.Success, "the README has no input script example");
        var text = block.Groups["script"].Value;

        var script = InputScript.Parse(text, "README");
        // Every line of the example is an event with a comment after it.
        Assert.Equal(text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length, script.Entries.Count);
        Assert.Contains(script.Entries, e => e.Kind == InputScript.Kind.Press && e.Name == "StartButton");

        using var h = new Headless(script: text);
        // Half a second past the last entry leaves time for that entry to be played before the
        // script is asked whether it has finished.
        h.RunUntilRealtime(script.Entries[^1].Time + 0.5);
        Assert.True(h.Session.ScriptFinished);
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void Git_leaves_the_screenshots_dumps_saved_data_and_release_of_a_run_out_of_the_working_tree()
    {
        // A repository of its own holding only the ignore file, so the test needs no checkout.
        var dir = Directory.CreateTempSubdirectory("quarrant-ignore-").FullName;
        try
        {
            File.Copy(Path.Combine(Root(), ".gitignore"), Path.Combine(dir, ".gitignore"));
            Assert.Equal(0, Git(dir, "init", "-q").exit);
            // check-ignore judges a path by the patterns alone, so none of these files has to
            // exist.
            foreach (var output in new[] { "shot.png", "level.png", "dump.json", "dump-level.json", "menu.dump.json", "shots/level.png", "save.db", "save.db-wal", "instance.lock", "analytics.jsonl",
                         "out/quarrant", "quarrant-0.1.0-linux-x64.tar.gz" })
                Assert.True(Git(dir, "check-ignore", "-q", output).exit == 0, $"git would pick up {output}");
            // Exit code 1 means not ignored, while a git failure gives 128. Asking for exactly 1
            // keeps a broken git call from passing as a good answer.
            foreach (var source in new[] { "README.md", "global.json", "Directory.Packages.props", "src/Quarrant.Game/QuarrantGame.cs", "tests/Quarrant.Tests/Desktop/Png.cs" })
                Assert.True(Git(dir, "check-ignore", "-q", source).exit == 1, $"git would leave out {source}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Arguments go in one by one, so none needs quoting, and GIT_CONFIG_NOSYSTEM keeps the
    /// machine's system-wide git configuration from changing the answers.
    /// </summary>
    private static (int exit, string output) Git(string dir, params string[] args)
    {
        var psi = new ProcessStartInfo("git") { WorkingDirectory = dir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["GIT_CONFIG_NOSYSTEM"] = "1";
        return ProgramRun.Complete(psi, TimeSpan.FromSeconds(30));
    }
}
