using System.Text;

namespace Zarvine.Platform;

/// <summary>
/// One place in a scene's hierarchy: an object found by name (or tag), or child <see cref="Index"/>
/// of its parent's place. Builders put objects here through <see cref="SceneLayout.Place"/>, and
/// components reach them through the same slot, so the two can never drift apart.
/// </summary>
public sealed class LayoutSlot
{
    readonly List<LayoutSlot> children = new();
    readonly int[] path;

    internal LayoutSlot(SceneLayout table, LayoutSlot? parent, int index, string name, bool byTag)
    {
        Table = table;
        Parent = parent;
        Index = index;
        Name = name;
        FoundByTag = byTag;
        Root = parent?.Root ?? this;
        path = parent is null ? [] : [.. parent.path, index];
    }

    public SceneLayout Table { get; }
    public LayoutSlot? Parent { get; }
    public LayoutSlot Root { get; }

    /// <summary>The child index under the parent; −1 for a root.</summary>
    public int Index { get; }

    /// <summary>The object's name (for a root found by tag, its tag).</summary>
    public string Name { get; }

    public bool FoundByTag { get; }
    public IReadOnlyList<LayoutSlot> Children => children;

    /// <summary>Child indexes from the root object down to this one.</summary>
    public ReadOnlySpan<int> Path => path;

    internal void Add(LayoutSlot child) => children.Add(child);

    /// <summary>The object at this place in the engine's loaded scenes, or null where a step is missing.</summary>
    public GameObject? Find(Engine engine)
    {
        var root = FoundByTag ? engine.FindWithTag(Root.Name) : engine.Find(Root.Name);
        return root is null ? null : Walk(root.transform, path);
    }

    /// <summary>The object at this place below <paramref name="at"/>, an object standing at <paramref name="atSlot"/>.</summary>
    public GameObject? Below(GameObject? at, LayoutSlot atSlot)
    {
        if (at is null) return null;
        if (atSlot.Root != Root || atSlot.path.Length > path.Length || !path.AsSpan(0, atSlot.path.Length).SequenceEqual(atSlot.path))
            throw new ArgumentException($"{this} is not below {atSlot}");
        return Walk(at.transform, path.AsSpan(atSlot.path.Length));
    }

    /// <summary>This place below its own parent's object.</summary>
    public GameObject? In(GameObject? parentObject) => Parent is null ? parentObject : Below(parentObject, Parent);

    static GameObject? Walk(Transform t, ReadOnlySpan<int> steps)
    {
        foreach (int i in steps)
        {
            if (i < 0 || i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t.gameObject;
    }

    /// <summary>"Canvas/4/1 (Results/Star1)": the path as a finder reads it, with the names.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(Root.Name);
        foreach (int i in path) sb.Append('/').Append(i);
        if (Parent is not null) sb.Append(" (").Append(Name).Append(')');
        return sb.ToString();
    }
}
