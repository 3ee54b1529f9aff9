using Quarrant.Engine.Input;

namespace Quarrant.Engine.UI;

/// <summary>
/// A behaviour that reads some keys itself (a board cursor, a number pad). While it is active and enabled,
/// the keyboard focus of the screen controls leaves every key it claims alone: a claimed arrow key moves
/// nothing and hides the focus ring, a claimed Enter or Space presses nothing. Asked only in frames in which
/// one of the focus keys went down.
/// </summary>
public interface IKeyClaimer
{
    bool ClaimsKey(Key key);
}
