namespace Zarvine.Platform;

public enum Key
{
    Escape, Space, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, F11, F12, PageUp, PageDown,
}
