using System.Numerics;

namespace Quarrant.Engine.Input;

/// <summary>A finger the input knows of, with the phase changes it still has to report.</summary>
public readonly record struct FingerState(int Id, Vector2 Position, Vector2 LastReported, bool Down, bool BeganPending, bool EndPending, bool Canceled);
