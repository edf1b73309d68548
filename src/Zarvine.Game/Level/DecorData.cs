namespace Zarvine.Game.Level;

/// <summary>Scene dressing at a world position.</summary>
public sealed class DecorData
{
    /// <summary>One of <see cref="Scenes.DecorationBuilders.Kinds"/>; a kind it does not know builds nothing.</summary>
    public string kind { get; set; } = "tree";
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
    public float scale { get; set; } = 1f;
    public string tag { get; set; } = "";
}
