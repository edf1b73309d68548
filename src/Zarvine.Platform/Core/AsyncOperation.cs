namespace Zarvine.Platform;

/// <summary>Something that finishes later (a background scene load, a clip loading).</summary>
public class AsyncOperation
{
    public bool isDone { get; protected internal set; }
    public float progress { get; protected internal set; }
    public event Action<AsyncOperation>? completed;

    protected internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}
