namespace Zarvine.Platform;

/// <summary>
/// Packaged UI assets: the font at "Font/arlrdbd" (the bundled rounded sans-serif, regular and bold)
/// and the shape icons at "icon:NAME".
/// </summary>
public sealed class UiAssetSource : IAssetSource
{
    public const string FontPath = "Font/arlrdbd";
    const string RegularFile = "Comfortaa-Regular.ttf";
    const string BoldFile = "Comfortaa-Bold.ttf";

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Assets, object> Registered = new();

    readonly string root;

    public UiAssetSource(string assetsRoot) => root = assetsRoot;

    /// <summary>Adds the UI assets to an engine's packaged assets (once).</summary>
    public static void Register(Engine engine)
    {
        if (Registered.TryGetValue(engine.Assets, out _)) return;
        Registered.Add(engine.Assets, new object());
        engine.Assets.AddSource(new UiAssetSource(engine.Assets.Root));
    }

    public object? Load(string path, Type type)
    {
        if (type == typeof(Font) && path == FontPath)
        {
            var folder = Path.Combine(root, "Font");
            var regular = Path.Combine(folder, RegularFile);
            var bold = Path.Combine(folder, BoldFile);
            return new Font("arlrdbd", File.Exists(regular) ? regular : null) { boldFile = File.Exists(bold) ? bold : null };
        }
        if (type == typeof(Sprite) && UiSprites.IsKnownIcon(path)) return new Sprite(path, 128, 128);
        return null;
    }

    public IEnumerable<string> List(string folder, Type type)
    {
        if (type == typeof(Font) && folder.TrimEnd('/') == "Font") yield return FontPath;
    }
}
