namespace Zarvine.Platform;

/// <summary>The keys the game reads. Values are saved (the rebound keys): new ones go at the end.</summary>
public enum Key
{
    Escape, Space, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, F11, F12, PageUp, PageDown,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift, RightShift, LeftControl, RightControl,
    // Either side's modifier, for the editor's shortcuts (the window sets them from the sided ones).
    Shift, Control,
}
