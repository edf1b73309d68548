using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zarvine.Platform;

/// <summary>
/// Copies an object tree with its components. References that point into the copied tree are moved
/// to the copies; references to anything outside stay as they are. Awake and OnEnable run once the
/// whole copy is in place, as for a scene build.
/// </summary>
static class Cloner
{
    static readonly Dictionary<Type, Action<Component, Dictionary<object, object>>> Remappers = new();

    // The map and the list of one copy, kept for the next: a list of a thousand buttons would otherwise
    // grow (and throw away) both a thousand times. A copy made inside another (from an OnInstantiated or
    // an Awake) takes fresh ones.
    [ThreadStatic] static Scratch? spare;

    sealed class Scratch
    {
        public readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component src, Component copy)> pairs = new();
        public readonly Func<object?, object?> remap;

        public Scratch() => remap = o => o is not null && map.TryGetValue(o, out var m) ? m : o;

        public void Clear()
        {
            map.Clear();
            pairs.Clear();
        }
    }

    public static GameObject Clone(Engine engine, GameObject template, Transform? parent)
    {
        var s = spare ?? new Scratch();
        spare = null;
        try
        {
            var map = s.map;
            var pairs = s.pairs;
            var root = CopyTree(engine, template, parent, map, pairs);
            foreach (var (src, copy) in pairs)
            {
                RemapperOf(copy.GetType())(copy, map);
                copy.OnInstantiated(src, s.remap);
            }
            engine.WakeCopies(pairs);
            return root;
        }
        finally
        {
            s.Clear();
            spare = s;
        }
    }

    static GameObject CopyTree(Engine engine, GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component src, Component copy)> pairs)
    {
        var kids = src.transform.Children;
        GameObject go;
        if (parent is not null) go = new GameObject(engine, src.name, parent, src.components.Count, kids.Count) { tag = src.tag, layer = src.layer };
        else
        {
            go = new GameObject(engine, src.name, null) { tag = src.tag, layer = src.layer };
            // Inactive while it is assembled, so nothing wakes half-built.
            go.SetActive(false);
        }
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        map[src] = go;
        map[src.transform] = go.transform;
        int own = pairs.Count;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = c.CloneRaw();
            map[c] = copy;
            pairs.Add((c, copy));
        }
        int ownEnd = pairs.Count;
        for (int i = 0; i < kids.Count; i++)
            CopyTree(engine, kids[i].gameObject, go.transform, map, pairs);
        engine.AttachCopies(go, pairs, own, ownEnd);
        go.SetActiveSilently(src.activeSelf);
        return go;
    }

    static bool IsEngineRefType(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform);

    /// <summary>
    /// Moves every field of a copied component that points into the copied tree onto the copy, and gives
    /// it its own copy of arrays of scene references. Compiled once per type: copying a list of a thousand
    /// buttons must not go through reflection for every field of every copy. The ahead-of-time build
    /// cannot compile code at run time (expressions would only be interpreted there), so it sets the
    /// fields through reflection, which it keeps for every component type.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base type walked derives from Component, whose annotation keeps its fields.")]
    static Action<Component, Dictionary<object, object>> RemapperOf([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (Remappers)
        {
            if (Remappers.TryGetValue(t, out var r)) return r;
            var c = Expression.Parameter(typeof(Component), "c");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var typed = Expression.Variable(t, "typed");
            var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(c, t)) };
            var slow = new List<FieldInfo>();
            for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            {
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    bool array = ft.IsArray && IsEngineRefType(ft.GetElementType()!);
                    if (!array && !MayHoldSceneObject(ft)) continue;
                    if (f.IsInitOnly || !RuntimeFeature.IsDynamicCodeSupported)
                    {
                        slow.Add(f);
                        continue;
                    }
                    var field = Expression.Field(typed, f);
                    var method = array ? RemapArrayMethod : RemapMethod;
                    body.Add(Expression.Assign(field, Expression.Convert(Expression.Call(method, map, Expression.Convert(field, typeof(object))), ft)));
                }
            }
            if (!RuntimeFeature.IsDynamicCodeSupported)
            {
                var all = slow.ToArray();
                r = all.Length == 0 ? static (_, _) => { } : (copy, m) => RemapSlow(copy, m, all);
                Remappers[t] = r;
                return r;
            }
            // Read-only fields cannot be set by compiled code; reflection still can.
            if (slow.Count > 0)
            {
                var fields = slow.ToArray();
                body.Add(Expression.Call(RemapSlowMethod, c, map, Expression.Constant(fields)));
            }
            body.Add(Expression.Empty());
            r = Expression.Lambda<Action<Component, Dictionary<object, object>>>(Expression.Block(new[] { typed }, body), c, map).Compile();
            Remappers[t] = r;
            return r;
        }
    }

    // A field can point into the copied tree only when a game object, a transform or a component fits in it.
    static bool MayHoldSceneObject(Type ft) =>
        !ft.IsValueType && ft != typeof(string) &&
        (ft.IsInterface || ft.IsAssignableFrom(typeof(GameObject)) || ft.IsAssignableFrom(typeof(Transform)) ||
         typeof(Component).IsAssignableFrom(ft) || ft.IsAssignableFrom(typeof(Component)));

    static readonly MethodInfo RemapMethod = typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo RemapArrayMethod = typeof(Cloner).GetMethod(nameof(RemapArray), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo RemapSlowMethod = typeof(Cloner).GetMethod(nameof(RemapSlow), BindingFlags.NonPublic | BindingFlags.Static)!;

    static object? Remap(Dictionary<object, object> map, object? v)
    {
        if (v is null) return null;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        return v is Array a && IsEngineRefType(a.GetType().GetElementType()!) ? RemapArray(map, v) : v;
    }

    static object? RemapArray(Dictionary<object, object> map, object? v)
    {
        if (v is not Array arr) return v;
        if (map.TryGetValue(arr, out var mapped)) return mapped;
        var clone = (Array)arr.Clone();
        for (int i = 0; i < clone.Length; i++)
            if (clone.GetValue(i) is { } e && map.TryGetValue(e, out var me)) clone.SetValue(me, i);
        return clone;
    }

    static void RemapSlow(Component copy, Dictionary<object, object> map, FieldInfo[] fields)
    {
        foreach (var f in fields)
        {
            var v = f.GetValue(copy);
            var r = f.FieldType.IsArray ? RemapArray(map, v) : Remap(map, v);
            if (!ReferenceEquals(r, v)) f.SetValue(copy, r);
        }
    }
}
