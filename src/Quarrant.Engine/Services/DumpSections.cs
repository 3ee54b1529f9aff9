namespace Quarrant.Engine.Services;

/// <summary>
/// The parts of the run's dump that the game writes itself, each under its own top-level key, in the order
/// they were added. The game adds them while it installs its services
/// (<c>world.Services.GetOrAdd&lt;DumpSections&gt;().Add("items", ItemsDump.Write)</c>); the host writes them
/// after the saved keys and before its own.
/// </summary>
public sealed class DumpSections
{
    private readonly List<(string Name, DumpSection Write)> _sections = new();

    /// <summary>The sections, in their order.</summary>
    public IReadOnlyList<(string Name, DumpSection Write)> All => _sections;

    /// <summary>Adds a section; its name must be new.</summary>
    public DumpSections Add(string name, DumpSection write)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(write);
        if (_sections.Exists(s => s.Name == name)) throw new ArgumentException($"The dump already has a section named '{name}'.", nameof(name));
        _sections.Add((name, write));
        return this;
    }
}
