namespace Zarvine.Platform;

/// <summary>Anything that lives in an engine and can be destroyed: game objects and components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => destroyed;
}
