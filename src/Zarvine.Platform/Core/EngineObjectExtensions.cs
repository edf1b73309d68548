namespace Zarvine.Platform;

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object it refers to has not been destroyed.</summary>
    public static bool Alive(this EngineObject? o) => o is not null && !o.destroyed;
}
