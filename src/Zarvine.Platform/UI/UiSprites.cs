namespace Zarvine.Platform;

/// <summary>The icons drawn from shapes by name, and helpers to ask for them.</summary>
public static class UiSprites
{
    public const string IconPrefix = "icon:";

    /// <summary>Every icon the desktop draws by code.</summary>
    public static readonly string[] IconNames = { "coin", "star", "lock", "play", "pause", "gear", "home", "retry", "back", "pad-bottom", "pad-right", "pad-start" };

    /// <summary>A sprite that the desktop draws as the named icon ("coin", "star", ...).</summary>
    public static Sprite Icon(string name) => new(IconPrefix + name, 128, 128);

    public static bool IsKnownIcon(string spriteName) =>
        spriteName.StartsWith(IconPrefix, StringComparison.Ordinal) && Array.IndexOf(IconNames, spriteName[IconPrefix.Length..]) >= 0;
}
