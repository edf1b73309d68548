using System.Diagnostics.CodeAnalysis;

namespace Zarvine.Platform;

/// <summary>A named thing in a scene: a transform, a tag, an active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components;
    bool selfActive = true;
    internal bool activeInHierarchyCache = true;

    public string name;
    public string tag = "Untagged";
    public int layer;

    /// <summary>Creates an active object at the root of the loaded scene (or under <paramref name="parent"/>).</summary>
    public GameObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        this.name = name;
        components = new List<Component>();
        transform = new Transform(this, 0);
        engine.AddRoot(this);
        if (parent is not null) transform.SetParent(parent, false);
        else RefreshActiveInHierarchy();
    }

    /// <summary>
    /// An inactive object made straight under <paramref name="parent"/>, with room for its components and
    /// children: the copies of a template are made this way, a thousand at a time for a long list.
    /// </summary>
    internal GameObject(Engine engine, string name, Transform parent, int componentCapacity, int childCapacity)
    {
        Engine = engine;
        this.name = name;
        components = new List<Component>(componentCapacity);
        transform = new Transform(this, childCapacity);
        selfActive = false;
        activeInHierarchyCache = false;
        transform.AppendTo(parent);
    }

    public Engine Engine { get; }
    public Transform transform { get; }
    public bool activeSelf => selfActive;
    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;
    public IReadOnlyList<Component> Components => components;

    /// <summary>True while this object is kept alive across scene loads.</summary>
    public bool KeptAlive => Engine.IsKeptAlive(transform.root.gameObject);

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed) return;
        selfActive = value;
        Engine.treeVersion++;
        RefreshActiveInHierarchy();
    }

    /// <summary>Sets the flag of a copy before it is woken (no callbacks; the copy wakes as a whole).</summary>
    internal void SetActiveSilently(bool value)
    {
        selfActive = value;
        var p = transform.parent;
        activeInHierarchyCache = selfActive && (p is null || p.gameObject.activeInHierarchyCache);
        foreach (var c in transform.Children) c.gameObject.RecomputeSilently();
    }

    void RecomputeSilently()
    {
        var p = transform.parent;
        activeInHierarchyCache = selfActive && (p is null || p.gameObject.activeInHierarchyCache);
        foreach (var c in transform.Children) c.gameObject.RecomputeSilently();
    }

    /// <summary>Recomputes the cached hierarchy flag for this subtree and runs enable / disable callbacks.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var p = transform.parent;
        bool now = selfActive && (p is null || p.gameObject.activeInHierarchyCache);
        if (now == activeInHierarchyCache) return;
        activeInHierarchyCache = now;
        // Parents first on activation, children first on deactivation.
        if (now) Engine.OnObjectActivated(this);
        foreach (var c in transform.Children) c.gameObject.RefreshActiveInHierarchy();
        if (!now) Engine.OnObjectDeactivated(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Engine.Attach(this, c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        Engine.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public override string ToString() => $"GameObject({name})";
}
