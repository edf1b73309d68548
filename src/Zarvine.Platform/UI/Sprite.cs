namespace Zarvine.Platform;

/// <summary>A picture for UI images: drawn by the desktop from its name (generated art) or a file.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width = 64, int height = 64)
    {
        this.name = name;
        this.width = width;
        this.height = height;
    }

    public string name;
    public int width;
    public int height;
    /// <summary>RGBA pixels when the sprite was made in code; null for a named built-in shape.</summary>
    public byte[]? pixels;
    /// <summary>Bumped when <see cref="pixels"/> change, so the desktop uploads them again.</summary>
    public int version;

    /// <summary>True for the shapes drawn by code ("icon:coin", "icon:star", ...).</summary>
    public bool isIcon => name.StartsWith(UiSprites.IconPrefix, StringComparison.Ordinal);
}
