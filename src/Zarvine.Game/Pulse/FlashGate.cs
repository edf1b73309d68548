namespace Zarvine.Game;

/// <summary>
/// Follows a brightness that may turn from rising to falling (or back) at most once every
/// <see cref="MinTurn"/>: a value that wants to turn sooner holds where it is until it may. Six turns a
/// second are three flashes, the most a large part of the screen may show.
/// </summary>
public sealed class FlashGate
{
    /// <summary>The shortest time between two turns, a little over a sixth of a second.</summary>
    public const double MinTurn = 1.0 / (2 * Comfort.FlashesPerSecond) + 0.005;

    double lastTurn = double.NegativeInfinity, lastTime = double.NegativeInfinity;
    int direction;

    public float Value { get; private set; }

    /// <summary>The value shown at time <paramref name="t"/> (seconds) for the value wanted.</summary>
    public float Follow(float wanted, double t)
    {
        // A clock that went back (a new song, a seek) starts the gate afresh from where it stands.
        if (t < lastTime) lastTurn = double.NegativeInfinity;
        lastTime = t;
        int want = wanted > Value ? 1 : wanted < Value ? -1 : 0;
        if (want == 0) return Value;
        if (want != direction)
        {
            if (t - lastTurn < MinTurn) return Value;
            direction = want;
            lastTurn = t;
        }
        Value = wanted;
        return Value;
    }

    public void Reset(float value = 0)
    {
        Value = value;
        direction = 0;
        lastTurn = lastTime = double.NegativeInfinity;
    }
}
