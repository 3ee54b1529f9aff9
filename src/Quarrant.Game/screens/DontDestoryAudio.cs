using Quarrant.Engine;

namespace Quarrant.Game.Screens;

/// <summary>Marks the menu music's object, which lives on across scenes. It does nothing itself.</summary>
public sealed class DontDestoryAudio : Behaviour
{
}
