namespace Zarvine.Platform;

/// <summary>Hooks for engine-wide systems (UI events, audio) at fixed points of the frame.</summary>
public interface IEngineSystem
{
    /// <summary>After the fixed steps, before Update (UI pointer events are handled here).</summary>
    void BeforeUpdate(Engine engine);

    /// <summary>After LateUpdate, before the host draws.</summary>
    void AfterLateUpdate(Engine engine);
}
