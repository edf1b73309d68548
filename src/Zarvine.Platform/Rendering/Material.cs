namespace Zarvine.Platform;

/// <summary>A surface look shared by every renderer that uses it: changing its colour recolours them all.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public Material(Material source) : this(source.name + " (copy)", source.color)
    {
        emission = source.emission;
        unlit = source.unlit;
    }

    public string name;
    public Color color;
    /// <summary>Added light (0..1) so a surface glows a little whatever the lighting.</summary>
    public float emission;
    /// <summary>Drawn in its flat colour, without lighting or fog.</summary>
    public bool unlit;
}
