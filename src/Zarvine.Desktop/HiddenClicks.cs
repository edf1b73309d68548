namespace Zarvine.Desktop;

/// <summary>
/// Matches one button's raw presses from the server (<see cref="RawClicks"/>) with the presses the window
/// library's reads showed. A raw press that no read showed, one read later (the two connections may see an
/// event one read apart), was a click too short for the reads: it is owed to the game. A read's press
/// that no raw press matched is forgotten a few reads later (a press in the window while it was taking
/// the focus, say), so that a raw event that comes late is never counted as a second click.
/// </summary>
public sealed class HiddenClicks
{
    /// <summary>Reads after which a press the reads showed and no raw press matched is forgotten.</summary>
    public const int ForgetAfter = 5;

    int owed, owedBefore, unmatchedReads;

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
        unmatchedReads = owed < 0 ? unmatchedReads + 1 : 0;
        if (unmatchedReads >= ForgetAfter) owed = unmatchedReads = 0;
        owed = Math.Clamp(owed, -2, 2);
        owedBefore = owed;
        return due;
    }
}
