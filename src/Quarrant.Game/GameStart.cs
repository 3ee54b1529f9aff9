using Quarrant.Engine.Storage;

namespace Quarrant.Game;

/// <summary>What a host hands the game as it installs it into a run's world (<see cref="QuarrantGame.Install"/>).</summary>
/// <param name="Save">The run's save, opened with <see cref="Storage.GameSave.CreateSchema"/>; the game's stores keep their records there.</param>
/// <param name="DataDirectory">Where the game's own files (the analytics event log) are written.</param>
public sealed record GameStart(SaveDatabase Save, string DataDirectory)
{
    /// <summary>The settings file of the release, named in what is said about it.</summary>
    public string SettingsPath { get; init; } = "";

    /// <summary>The settings file's text; none: the release's defaults (the host has said why, where there was a reason).</summary>
    public string? SettingsText { get; init; }

    /// <summary>Item counts set before the first scene loads, in this order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Items { get; init; } = [];
}
