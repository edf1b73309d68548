namespace Zarvine.Platform;

/// <summary>What a distance beyond either end of a path maps to.</summary>
public enum EndOfPath
{
    /// <summary>Starts over from the beginning (distance modulo the length).</summary>
    Loop,
    /// <summary>Travels back and forth between the ends.</summary>
    Reverse,
    /// <summary>Stays at the end it passed.</summary>
    Stop,
}
