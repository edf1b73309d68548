namespace Zarvine.Desktop.Rendering;

/// <summary>
/// The faces a text is drawn from, in order: the game's own, the bundled fallback of the same weight
/// (Latin Extended, Greek, Cyrillic and more), then the system's fonts, each asked once for the letter
/// and kept in the chain for the letters after it. A letter none of them has gets no face (it draws as
/// a box).
/// </summary>
public sealed class FaceChain
{
    static readonly Dictionary<string, FaceFile?> loaded = new();
    static readonly object gate = new();

    readonly List<FaceFile> faces = new();
    readonly HashSet<string> asked = new();
    readonly Func<int, bool, string?>? system;
    readonly bool bold;
    // Read at the first letter the game's face lacks, not at start.
    string? bundled;

    /// <param name="primary">The game's own face.</param>
    /// <param name="bundledDir">Folder of the bundled fallback faces, or null.</param>
    /// <param name="system">Finds a system file for a letter (null: ask no one).</param>
    public FaceChain(FaceFile primary, string? bundledDir, Func<int, bool, string?>? system)
    {
        faces.Add(primary);
        asked.Add(primary.Path);
        bold = primary.Bold;
        this.system = system;
        bundled = bundledDir is null ? null : System.IO.Path.Combine(bundledDir, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
    }

    public IReadOnlyList<FaceFile> Faces => faces;

    /// <summary>The first face with a glyph for the letter, or null when no face has one.</summary>
    public FaceFile? Pick(int code)
    {
        foreach (var f in faces)
            if (f.Has(code)) return f;
        if (bundled is not null)
        {
            var b = asked.Add(bundled) ? Load(bundled) : null;
            bundled = null;
            if (b is not null)
            {
                faces.Add(b);
                if (b.Has(code)) return b;
            }
        }
        if (system?.Invoke(code, bold) is not { } path || !asked.Add(path)) return null;
        if (Load(path) is not { } found) return null;
        faces.Add(found);
        return found.Has(code) ? found : null;
    }

    /// <summary>A font file read once for the whole program (a system face may be tens of megabytes).</summary>
    public static FaceFile? Load(string path)
    {
        lock (gate)
        {
            if (loaded.TryGetValue(path, out var f)) return f;
            string ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
            byte[]? bytes = null;
            if (ext is ".ttf" or ".otf" or ".ttc")
            {
                try
                {
                    bytes = Zarvine.Platform.GameFiles.ReadSmallBytes(path, 64 * 1024 * 1024);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    bytes = null;
                }
            }
            f = bytes is null ? null : new FaceFile(path, bytes);
            loaded[path] = f;
            return f;
        }
    }
}
