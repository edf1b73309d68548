namespace Zarvine.Desktop;

/// <summary>
/// Matches one button's raw presses from the server (<see cref="RawClicks"/>) with the presses the window
/// library's reads showed. A raw press that no read showed, one read later (the two connections may see an
/// event one read apart), was a click too short for the reads: it is owed to the game. A read's press
/// that no raw press matched, one read later, is forgotten.
/// </summary>
public sealed class HiddenClicks
{
    int owed, owedBefore;

    /// <summary>
    /// One read of the devices: <paramref name="rawPresses"/> counted since the last, whether the read showed
    /// the button going down, and whether it is down now. True when a click is owed to the game now.
    /// </summary>
    public bool Read(int rawPresses, bool seenPress, bool downNow)
    {
        owed += rawPresses - (seenPress ? 1 : 0);
        bool due = false;
        if (owed > 0 && owedBefore > 0 && !downNow)
        {
            // Presses this quick come one at a time; the rest of a burst is forgotten.
            due = true;
            owed = 0;
        }
        else if (owed < 0 && owedBefore < 0) owed = 0;
        owed = Math.Clamp(owed, -2, 2);
        owedBefore = owed;
        return due;
    }
}
