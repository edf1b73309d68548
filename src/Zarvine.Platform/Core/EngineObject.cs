namespace Zarvine.Platform;

/// <summary>Anything that lives in an engine and can be destroyed: game objects and components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => destroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object it refers to has not been destroyed.</summary>
    public static bool Alive(this EngineObject? o) => o is not null && !o.destroyed;
}
