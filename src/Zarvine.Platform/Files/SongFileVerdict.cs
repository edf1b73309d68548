namespace Zarvine.Platform;

/// <summary>What the check of a picked song file found: playable, or why not, in words for the player.</summary>
public readonly record struct SongFileVerdict(bool Ok, string Message, long Bytes);
