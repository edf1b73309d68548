using System.Reflection;

namespace Zarvine.Platform;

/// <summary>
/// Copies an object tree with its components. References that point into the copied tree are moved
/// to the copies; references to anything outside stay as they are. Awake and OnEnable run once the
/// whole copy is in place, as for a scene build.
/// </summary>
static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(Engine engine, GameObject template, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component copy)>();
        var root = CopyTree(engine, template, parent, map, pairs, true);
        foreach (var (src, copy) in pairs)
        {
            foreach (var f in FieldsOf(copy.GetType()))
            {
                var v = f.GetValue(copy);
                if (v is null) continue;
                if (map.TryGetValue(v, out var mapped)) f.SetValue(copy, mapped);
                else if (v is Array arr && IsEngineRefType(arr.GetType().GetElementType()!))
                {
                    var clone = (Array)arr.Clone();
                    for (int i = 0; i < clone.Length; i++)
                        if (clone.GetValue(i) is { } e && map.TryGetValue(e, out var me)) clone.SetValue(me, i);
                    f.SetValue(copy, clone);
                }
            }
            copy.OnInstantiated(src, o => o is not null && map.TryGetValue(o, out var m) ? m : o);
        }
        engine.WakeCopies(pairs);
        return root;
    }

    static GameObject CopyTree(Engine engine, GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var go = new GameObject(engine, src.name, null) { tag = src.tag, layer = src.layer };
        // Inactive while it is assembled, so nothing wakes half-built.
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = c.CloneRaw();
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.Children)
            CopyTree(engine, child.gameObject, go.transform, map, pairs, false);
        foreach (var (s, copy) in pairs)
            if (s.gameObject == src) engine.AttachCopy(go, copy);
        go.SetActiveSilently(src.activeSelf);
        return go;
    }

    static bool IsEngineRefType(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform);

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string)) list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }
}
