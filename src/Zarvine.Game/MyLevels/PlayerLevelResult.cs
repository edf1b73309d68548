using System.Diagnostics.CodeAnalysis;
using Zarvine.Game.Level;

namespace Zarvine.Game.MyLevels;

/// <summary>
/// What a save or a read of a player's level came to: the level (as the loader reads it) and its file, or the
/// reason it was refused, in words the player can act on.
/// </summary>
public sealed record PlayerLevelResult(LevelData? Level, string? Path, string? Reason)
{
    [MemberNotNullWhen(false, nameof(Reason))]
    public bool Ok => Reason is null;

    public static PlayerLevelResult Refused(string reason) => new(null, null, reason);
}
