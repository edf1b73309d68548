namespace Zarvine.Platform;

/// <summary>
/// Packaged pictures loaded by path as sprites: "Cd/NAME" reads assets/Cd/NAME.png. A missing or
/// unreadable file gives no sprite (an empty image), with one log line for a damaged one.
/// </summary>
public sealed class PictureAssetSource(string root, Log log) : IAssetSource
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Assets, object> Registered = new();

    /// <summary>The packaged pictures are a few KB each; a file past this is not one of them.</summary>
    const int MaxPictureBytes = 16 * 1024 * 1024;

    /// <summary>Adds packaged pictures to an engine's assets (once).</summary>
    public static void Register(Engine engine)
    {
        if (Registered.TryGetValue(engine.Assets, out _)) return;
        Registered.Add(engine.Assets, new object());
        engine.Assets.AddSource(new PictureAssetSource(engine.Assets.Root, engine.Log));
    }

    public object? Load(string path, Type type)
    {
        if (type != typeof(Sprite) || path.Length == 0 || path.Contains("..", StringComparison.Ordinal)) return null;
        var file = Path.Combine(root, path + ".png");
        if (!File.Exists(file)) return null;
        try
        {
            var (w, h, px) = Png.Decode(GameFiles.ReadSmallBytes(file, MaxPictureBytes));
            return new Sprite(path, w, h) { pixels = px };
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Picture '{file}' cannot be read: {e.Message}");
            return null;
        }
    }

    public IEnumerable<string> List(string folder, Type type)
    {
        if (type != typeof(Sprite)) yield break;
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) yield break;
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*.png")) names.Add(Path.GetFileNameWithoutExtension(f));
        foreach (var n in names) yield return folder.TrimEnd('/') + "/" + n;
    }
}
