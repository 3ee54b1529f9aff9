namespace Quarrant.Game.Progress;

/// <summary>What kind of level run a finished run or a replay was (the tutorial is never one).</summary>
public enum RunKind : byte
{
    /// <summary>A level of the map.</summary>
    Story,
    /// <summary>An endless run.</summary>
    Endless,
    /// <summary>A daily challenge.</summary>
    Daily,
}
