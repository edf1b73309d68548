using System.Reflection;

namespace Zarvine.Game.Runs;

/// <summary>The program's version as the build stamps it, read where it is set rather than copied.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Whether <paramref name="other"/> names a later release than this one; text that is no version is not later.</summary>
    public static bool IsNewer(string other) =>
        Parse(other) is { } o && Parse(Current) is { } me && o > me;

    static Version? Parse(string v)
    {
        int cut = v.IndexOfAny(['+', '-', ' ']);
        return Version.TryParse(cut >= 0 ? v[..cut] : v, out var parsed) ? parsed : null;
    }
}
