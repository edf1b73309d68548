using System.Text;

namespace Zarvine.Platform;

/// <summary>
/// The layout table of one scene: the names and child indexes of every object its components address
/// by index. Declared once; the scene's builder places each child through it (a child landing on
/// another index throws at once), and the components read their paths from it.
/// </summary>
public sealed class SceneLayout(string name)
{
    readonly List<LayoutSlot> roots = new();
    readonly List<LayoutSlot> all = new();

    public string Name { get; } = name;
    public IReadOnlyList<LayoutSlot> Roots => roots;
    public IReadOnlyList<LayoutSlot> All => all;

    /// <summary>A root object found by name (or by tag).</summary>
    public LayoutSlot Root(string name, bool byTag = false)
    {
        var s = new LayoutSlot(this, null, -1, name, byTag);
        roots.Add(s);
        all.Add(s);
        return s;
    }

    /// <summary>Child <paramref name="index"/> of <paramref name="parent"/>; children are declared in index order.</summary>
    public LayoutSlot Child(LayoutSlot parent, int index, string name)
    {
        if (parent.Table != this) throw new ArgumentException($"{parent} belongs to another table");
        if (index != parent.Children.Count)
            throw new ArgumentException($"{Name}: {parent} declares child {index} after {parent.Children.Count} children");
        var s = new LayoutSlot(this, parent, index, name, false);
        parent.Add(s);
        all.Add(s);
        return s;
    }

    /// <summary>Declares the next children of <paramref name="parent"/> in order.</summary>
    public LayoutSlot[] Children(LayoutSlot parent, params string[] names)
    {
        var made = new LayoutSlot[names.Length];
        for (int i = 0; i < names.Length; i++) made[i] = Child(parent, parent.Children.Count, names[i]);
        return made;
    }

    /// <summary>
    /// Checks that a builder just put <paramref name="go"/> at <paramref name="slot"/>: its name, its
    /// parent's name and its index. Throws <see cref="LayoutException"/> when it did not.
    /// </summary>
    public GameObject Place(LayoutSlot slot, GameObject go)
    {
        if (slot.Table != this) throw new ArgumentException($"{slot} belongs to another table");
        string? problem = Problem(slot, go);
        if (problem is not null) throw new LayoutException($"{Name}: {problem}");
        return go;
    }

    public T Place<T>(LayoutSlot slot, T component) where T : Component
    {
        Place(slot, component.gameObject);
        return component;
    }

    static string? Problem(LayoutSlot slot, GameObject go)
    {
        string got = slot.FoundByTag ? go.tag : go.name;
        if (got != slot.Name) return $"{slot} should hold \"{slot.Name}\", found \"{got}\"";
        // A root place is found by its name or tag wherever it stands.
        if (slot.Parent is null) return null;
        var parent = go.transform.parent;
        if (parent is null) return $"{slot} should be under \"{slot.Parent.Name}\", it is a root object";
        if (!slot.Parent.FoundByTag && parent.gameObject.name != slot.Parent.Name)
            return $"{slot} should be under \"{slot.Parent.Name}\", found under \"{parent.gameObject.name}\"";
        int at = go.transform.GetSiblingIndex();
        return at == slot.Index ? null : $"\"{slot.Name}\" should be child {slot.Index} of \"{slot.Parent.Name}\", it is child {at}";
    }

    /// <summary>Walks every place of the table in the engine's loaded scenes; what is missing or misplaced, one line each.</summary>
    public List<string> Verify(Engine engine)
    {
        var problems = new List<string>();
        foreach (var slot in all)
        {
            var go = FindIncludingInactive(engine, slot);
            if (go is null) problems.Add($"{Name}: nothing at {slot}");
            else if (Problem(slot, go) is string p) problems.Add($"{Name}: {p}");
        }
        return problems;
    }

    // Panels start hidden: a check must see them where the tag or name search skips inactive roots.
    static GameObject? FindIncludingInactive(Engine engine, LayoutSlot slot)
    {
        GameObject? root = null;
        foreach (var r in engine.RootObjects)
        {
            if (r.destroyed) continue;
            if (slot.Root.FoundByTag ? r.tag == slot.Root.Name : r.name == slot.Root.Name) { root = r; break; }
        }
        root ??= slot.Root.FoundByTag ? engine.FindWithTag(slot.Root.Name) : engine.Find(slot.Root.Name);
        // A hidden panel below another object (a list under a canvas) is found too.
        if (root is null)
            foreach (var r in engine.RootObjects)
                if (!r.destroyed && (root = FindHidden(r.transform, slot.Root)) is not null) break;
        return root is null ? null : slot.Below(root, slot.Root);
    }

    static GameObject? FindHidden(Transform t, LayoutSlot rootSlot)
    {
        var go = t.gameObject;
        if (go.destroyed) return null;
        if ((rootSlot.FoundByTag ? go.tag : go.name) == rootSlot.Name) return go;
        foreach (var c in t.Children)
            if (FindHidden(c, rootSlot) is GameObject hit) return hit;
        return null;
    }
}
