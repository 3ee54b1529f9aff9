namespace Quarrant.Engine.Input;

/// <summary>Keys the game may read. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    PageUp, PageDown, Home, End,
    LeftShift, RightShift,
    F11,
    F3,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}
