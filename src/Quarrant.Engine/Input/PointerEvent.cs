using System.Numerics;

namespace Quarrant.Engine.Input;

public enum PointerAction { Down, Move, Up, Cancel }

/// <summary>Raw pointer activity that a host (mouse, script) hands to the world before a frame.</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position, int FingerId = 0);
