namespace Zarvine.Platform;

/// <summary>
/// The one table of the keys the player may choose: the key held as a finger and the key that pauses.
/// The host reads the hold key from here, the level its pause key. Keys the game needs for itself (back,
/// full screen, screenshot, the focus keys) cannot be taken, and two actions never share a key.
/// </summary>
public sealed class KeyBindings
{
    public const Key DefaultHold = Key.Space;
    public const Key DefaultPause = Key.P;

    // What each reserved key already does, for the refusal the player sees.
    static readonly (Key key, string does)[] reserved =
    {
        (Key.Escape, "Escape is the back key"),
        (Key.F11, "F11 is full screen"),
        (Key.F12, "F12 takes a screenshot"),
        (Key.Tab, "Tab moves between buttons"),
        (Key.Enter, "Enter presses the chosen button"),
        (Key.Left, "the arrow keys move sliders"),
        (Key.Right, "the arrow keys move sliders"),
        (Key.Up, "the arrow keys move the focus"),
        (Key.Down, "the arrow keys move the focus"),
        // Set from either side's key, which is the one a press chooses.
        (Key.Shift, "choose Left Shift or Right Shift"),
        (Key.Control, "choose Left Ctrl or Right Ctrl"),
    };

    Key hold = DefaultHold, pause = DefaultPause;

    public Key this[KeyAction action] => action == KeyAction.Hold ? hold : pause;

    public Key Hold => hold;

    public Key Pause => pause;

    public static string ActionName(KeyAction action) => action == KeyAction.Hold ? "Hold" : "Pause";

    /// <summary>Why <paramref name="key"/> cannot do <paramref name="action"/>, or null when it can.</summary>
    public string? Refusal(KeyAction action, Key key)
    {
        if (!Enum.IsDefined(key)) return "that key cannot be used";
        foreach (var (k, does) in reserved)
            if (k == key) return does;
        foreach (var other in Enum.GetValues<KeyAction>())
            if (other != action && this[other] == key) return $"{KeyName(key)} already does {ActionName(other)}";
        return null;
    }

    /// <summary>Binds the key unless refused; returns the refusal.</summary>
    public string? Bind(KeyAction action, Key key)
    {
        if (this[action] == key) return null;
        if (Refusal(action, key) is { } why) return why;
        if (action == KeyAction.Hold) hold = key;
        else pause = key;
        return null;
    }

    /// <summary>
    /// Takes a saved pair as it stands, each key falling back to its default when it is reserved, unknown
    /// or taken by the other (a hand-edited save never leaves an action without a key).
    /// </summary>
    public void Load(int savedHold, int savedPause)
    {
        hold = Usable((Key)savedHold) ? (Key)savedHold : DefaultHold;
        pause = Usable((Key)savedPause) && (Key)savedPause != hold ? (Key)savedPause : hold == DefaultPause ? DefaultHold : DefaultPause;
    }

    static bool Usable(Key key)
    {
        if (!Enum.IsDefined(key)) return false;
        foreach (var (k, _) in reserved)
            if (k == key) return false;
        return true;
    }

    /// <summary>A key as the settings show it.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
