namespace Quarrant.Game.Screens;

/// <summary>
/// What the menu music remembers for the whole run (never saved). One per run, kept in the world's
/// services, so parallel runs in one process don't share it.
/// </summary>
public sealed class MenuMusicState
{
    /// <summary>True while a music object plays the menu music.</summary>
    public bool AudioBegin;
}
