/*
 * Checks which data directory is chosen from an override, XDG_DATA_HOME and the home directory, in
 * that order, and that it exists afterwards.
 */
using Quarrant.Engine.Storage;

namespace Quarrant.Tests.Storage;

public class DataDirectoryTests : SaveDirTest
{
    private string Home => Path.Combine(Dir, "home");

    [Theory]
    [InlineData("override", "/set/by/xdg", "override")]
    [InlineData(null, "XDG", "XDG/quarrant")]
    [InlineData(null, "relative/xdg", "home/.local/share/quarrant")]
    [InlineData(null, "", "home/.local/share/quarrant")]
    [InlineData(null, null, "home/.local/share/quarrant")]
    [InlineData("  ", null, "home/.local/share/quarrant")]
    public void PicksAndCreatesTheDirectory(string? overrideName, string? xdg, string expectedUnderDir)
    {
        // A blank override is passed on as it is, since joining it to the test directory would
        // make it a usable path.
        string? overrideDir = overrideName is null || overrideName.Trim().Length == 0 ? overrideName : Path.Combine(Dir, overrideName);
        string? xdgValue = xdg == "XDG" ? Path.Combine(Dir, "XDG") : xdg;

        // The variable lookup is passed in, so the machine's own environment plays no part. A
        // relative value is ignored in favour of the home directory.
        string? resolved = DataDirectory.Resolve(overrideDir, "quarrant", name => name == "XDG_DATA_HOME" ? xdgValue : null, Home);

        Assert.Equal(Path.Combine(Dir, expectedUnderDir), resolved);
        Assert.True(Directory.Exists(resolved));
    }
}
