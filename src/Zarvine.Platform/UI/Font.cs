namespace Zarvine.Platform;

/// <summary>A font loaded by path ("Font/arlrdbd").</summary>
public sealed class Font
{
    public Font(string name, string? file)
    {
        this.name = name;
        this.file = file;
    }

    public string name;
    public string? file;
    /// <summary>The bold face of the same family, when there is one.</summary>
    public string? boldFile;
}
