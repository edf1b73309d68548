using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The game's static-looking values live in small per-subsystem states, one of each per engine
/// (<see cref="Engine.Shared{T}"/>): each engine starts from fresh values, and two engines running
/// side by side never see each other's.
/// </summary>
public static class SharedState
{
    /// <summary>
    /// The engine running the caller's state <typeparamref name="T"/>. With no engine on this thread there
    /// is nothing to read or write: a value set there would vanish, so it throws instead.
    /// </summary>
    public static T Current<T>() where T : class, new() =>
        (Engine.Current ?? throw new InvalidOperationException($"{typeof(T).Name} used with no engine on this thread")).Shared<T>();
}
