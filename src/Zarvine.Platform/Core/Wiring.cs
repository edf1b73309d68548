using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zarvine.Platform;

/// <summary>
/// The wiring check of a built scene: every public field of a component that holds an object, a
/// component, a picture, a material or a clip, or a list of them, is set (each element too), unless
/// it is marked <see cref="MayStayEmptyAttribute"/>. A miss fails the build at once, naming the field, instead of
/// surfacing as a step that silently does nothing in play. The engine's own widgets are left out: they
/// work with their optional parts empty.
/// </summary>
public static class Wiring
{
    static readonly Dictionary<Type, FieldInfo[]> Checked = new();

    /// <summary>Throws <see cref="WiringException"/> listing every empty field of <paramref name="components"/>, one line each.</summary>
    public static void Check(string scene, IEnumerable<Component> components)
    {
        List<string>? missing = null;
        foreach (var c in components)
        {
            if (c.destroyed || c.GetType().Assembly == typeof(Wiring).Assembly) continue;
            foreach (var f in FieldsOf(c.GetType()))
                if (Empty(f.GetValue(c)) is string what)
                    (missing ??= new()).Add($"{scene}: {c.GetType().Name}.{f.Name} on \"{PathOf(c.gameObject)}\" {what}");
        }
        if (missing is not null) throw new WiringException(string.Join('\n', missing));
    }

    // The fields a component of this type must have set, looked up once per type.
    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        lock (Checked)
        {
            if (Checked.TryGetValue(type, out var fields)) return fields;
            fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                .Where(f => HoldsObjects(f.FieldType) && f.GetCustomAttribute<MayStayEmptyAttribute>() is null)
                .ToArray();
            Checked[type] = fields;
            return fields;
        }
    }

    static bool HoldsObjects(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(Material) || t == typeof(AudioClip)) return true;
        if (t.IsArray) return HoldsObjects(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && HoldsObjects(t.GetGenericArguments()[0]);
    }

    static string? Empty(object? value)
    {
        if (value is null) return "is empty";
        if (value is not IEnumerable list) return null;
        int i = 0;
        foreach (var item in list)
        {
            if (Empty(item) is not null) return $"has an empty element {i}";
            i++;
        }
        return null;
    }

    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
