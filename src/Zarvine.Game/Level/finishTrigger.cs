using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The finish line of a level.</summary>
public sealed class finishTrigger : Component
{
    /// <summary>True once the character has entered the finish; it then coasts to the end of the path.</summary>
    public static bool isPlayerfree;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Engine.RegisterStaticReset(_ => isPlayerfree = false);
}
