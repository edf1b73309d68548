namespace Zarvine.Platform;

/// <summary>Packaged assets loaded by path ("Songs/...", "Btn/buttonsound", "Font/arlrdbd"), cached once loaded.</summary>
public sealed class Assets
{
    readonly List<IAssetSource> sources = new();
    readonly Dictionary<(string, Type), object?> cache = new();

    public Assets(string root) => Root = root;

    /// <summary>The folder that holds the packaged asset files.</summary>
    public string Root { get; }

    public void AddSource(IAssetSource source) => sources.Add(source);

    public T? Load<T>(string path) where T : class
    {
        if (cache.TryGetValue((path, typeof(T)), out var hit)) return (T?)hit;
        T? found = null;
        foreach (var s in sources)
            if (s.Load(path, typeof(T)) is T t) { found = t; break; }
        cache[(path, typeof(T))] = found;
        return found;
    }

    /// <summary>Every asset of <typeparamref name="T"/> in a folder, ordered by path.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in sources)
            foreach (var p in s.List(folder, typeof(T))) paths.Add(p);
        var list = new List<T>(paths.Count);
        foreach (var p in paths)
            if (Load<T>(p) is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Finds the packaged assets folder: $ZARVINE_ASSETS, else an "assets" folder beside the program or above it.</summary>
    public static string LocateRoot()
    {
        var env = Environment.GetEnvironmentVariable("ZARVINE_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Songs")) || Directory.Exists(Path.Combine(candidate, "levels"))
                || File.Exists(Path.Combine(candidate, "ASSETS")))
                return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
