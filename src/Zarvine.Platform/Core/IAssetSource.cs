namespace Zarvine.Platform;

/// <summary>Supplies packaged assets of some kinds (audio clips, sprites, fonts) by path.</summary>
public interface IAssetSource
{
    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>, or null when this source has none.</summary>
    object? Load(string path, Type type);

    /// <summary>Paths of the assets of <paramref name="type"/> directly in <paramref name="folder"/>, in a stable order.</summary>
    IEnumerable<string> List(string folder, Type type);
}
