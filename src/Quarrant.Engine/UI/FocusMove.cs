namespace Quarrant.Engine.UI;

/// <summary>Where the keyboard focus goes: on in reading order (Tab), back (Shift+Tab), or to the nearest control in a direction.</summary>
public enum FocusMove { Next, Previous, Left, Right, Up, Down }
