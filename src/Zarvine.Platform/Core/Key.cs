namespace Zarvine.Platform;

public enum Key
{
    Escape, Space, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, F11, F12, PageUp, PageDown,
    // Modifiers and letters, for the editor's shortcuts.
    Shift, Control, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}
