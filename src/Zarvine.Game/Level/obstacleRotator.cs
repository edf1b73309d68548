using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>A rotating obstacle of a level.</summary>
public sealed class obstacleRotator : Component
{
    /// <summary>The run's progress fraction, 0 to 1, that failure turns into stars.</summary>
    public static float starCount;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Engine.RegisterStaticReset(_ => starCount = 0f);
}
