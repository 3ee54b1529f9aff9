/*
 * Runs FontLoader.FindWithFontconfig against small shell scripts in place of the real fc-match, so
 * the answer and its delay are under the test's control. Scripts and face files live in a
 * temporary directory that Dispose removes.
 */
using System.Diagnostics;
using Quarrant.Desktop;

namespace Quarrant.Tests.Desktop;

/// <summary>Asking fontconfig for a face: its answer is used when it names a TrueType file, and a hang holds nothing up.</summary>
public sealed class FontLoaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-fonts-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Needs a Unix system: the script starts through its #! line and must have the execute bit
    /// set.
    /// </summary>
    private string Program(string body)
    {
        var path = Path.Combine(_dir, "fc-match");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Theory]
    [InlineData("Face.ttf", true)]
    [InlineData("Face.pcf.gz", false)]
    public void The_file_fontconfig_names_is_used_when_it_is_a_TrueType_face(string file, bool used)
    {
        var face = Path.Combine(_dir, file);
        // An empty file is enough, so the expected result turns on the file's name, not on font
        // data.
        File.WriteAllText(face, "");
        var answer = FontLoader.FindWithFontconfig("DejaVu Sans", Program($"printf '%s' '{face}'"), TimeSpan.FromSeconds(20));
        Assert.Equal(used ? face : null, answer);
    }

    [Fact]
    public void A_fontconfig_that_does_not_answer_is_given_up_on_after_its_patience()
    {
        var waited = Stopwatch.StartNew();
        Assert.Null(FontLoader.FindWithFontconfig("DejaVu Sans", Program("sleep 30"), TimeSpan.FromSeconds(0.5)));
        // The limit lies between the half second of patience and the script's 30 seconds: a slow
        // machine passes, waiting for the script to end does not.
        Assert.True(waited.Elapsed < TimeSpan.FromSeconds(15), $"waited {waited.Elapsed} for a program that never answers");
    }
}
