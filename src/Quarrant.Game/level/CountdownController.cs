using Quarrant.Engine;

namespace Quarrant.Game.Level;

/// <summary>A marker that scene objects may carry; it holds nothing and does nothing.</summary>
public sealed class CountdownController : Component;
