namespace Zarvine.Game.MyLevels;

/// <summary>One of the player's saved levels: the name it was saved under, its file and when that file last changed (UTC).</summary>
public sealed record PlayerLevelEntry(string Name, string Path, DateTime Changed);
