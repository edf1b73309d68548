namespace Zarvine.Platform;

/// <summary>A list of actions run when a button is clicked.</summary>
public sealed class ButtonClickedEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    internal ButtonClickedEvent Copy(Func<object?, object?> remap)
    {
        var c = new ButtonClickedEvent();
        foreach (var a in listeners)
        {
            // A listener bound to a component of the copied tree follows the copy.
            if (a.Target is Component target && remap(target) is Component moved && moved != target)
                c.listeners.Add(ListenerBinder.Rebind(a, moved));
            else c.listeners.Add(a);
        }
        return c;
    }
}
