using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>What the autosave keeps of an editing session: the level, where it came from, its name, the view and the selection.</summary>
public sealed class EditorSnapshot
{
    public int version { get; set; } = 1;
    /// <summary>"new", "level N" (a built-in level's copy) or "file PATH".</summary>
    public string origin { get; set; } = EditorSession.NewOrigin;
    public string name { get; set; } = "";
    public LevelData level { get; set; } = new();
    public float[] target { get; set; } = { 0, 0, 0 };
    public float yaw { get; set; }
    public float pitch { get; set; }
    public float distance { get; set; }
    public bool runner { get; set; }
    public float runnerAt { get; set; }
    public string selection { get; set; } = nameof(SelectionKind.None);
    public int selected { get; set; } = -1;
    public bool snap { get; set; } = true;
    public float grid { get; set; } = 1f;
    public float playFrom { get; set; }
    /// <summary>Edits not saved under a name: "Make a level" resumes these rather than start afresh.</summary>
    public bool unsaved { get; set; }
}
