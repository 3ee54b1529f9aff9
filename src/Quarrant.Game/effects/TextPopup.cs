using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>Marks the template of a pop-up text. It does nothing itself: the pop-up's life is its other components'.</summary>
public sealed class TextPopup : Behaviour
{
}
