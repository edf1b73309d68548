namespace Zarvine.Platform;

/// <summary>
/// Files dropped on the game's window, waiting for the game to take them: the host puts them here, a
/// screen that can use a dropped file takes the first one each frame.
/// </summary>
public sealed class FileDrops
{
    readonly Queue<string> waiting = new();

    /// <summary>Hands dropped file paths to the engine's game (from the window or a script).</summary>
    public static void Deliver(Engine engine, IEnumerable<string> paths)
    {
        var q = engine.Shared<FileDrops>().waiting;
        foreach (var p in paths)
            if (!string.IsNullOrEmpty(p)) q.Enqueue(p);
    }

    /// <summary>The next dropped path, or null when none waits.</summary>
    public static string? Take(Engine engine)
    {
        var q = engine.Shared<FileDrops>().waiting;
        return q.Count > 0 ? q.Dequeue() : null;
    }

    /// <summary>The next dropped path without taking it, or null when none waits.</summary>
    public static string? Peek(Engine engine)
    {
        var q = engine.Shared<FileDrops>().waiting;
        return q.Count > 0 ? q.Peek() : null;
    }

    public static int Waiting(Engine engine) => engine.Shared<FileDrops>().waiting.Count;
}
