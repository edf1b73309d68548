using System.Numerics;
using System.Text.Json;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Editor;

/// <summary>
/// One engine's editing session: the model with its undo history, the view, the name typed for saving.
/// It outlives the editor scene, so a test play comes back to the same camera, selection and history;
/// and it is written to the data folder every few seconds and when the program closes, so a killed
/// editor starts again where it was.
/// </summary>
public sealed class EditorSession
{
    public const string NewOrigin = "new";
    /// <summary>Seconds of real time between autosaves while there are changes to keep.</summary>
    public const float AutosaveSeconds = 2f;
    public const string FolderName = "Editor";
    public const string AutosaveName = "autosave.json";
    /// <summary>An earlier session on another level, kept when a new one starts.</summary>
    public const string PreviousName = "autosave-previous.json";
    const int MaxAutosaveBytes = 4 * 1024 * 1024;

    public LevelEditModel? Model { get; private set; }
    public string Origin { get; private set; } = NewOrigin;
    public string Name = "";
    public EditorView View = new();
    /// <summary>The distance along the path that the pointer last marked: where test play starts and a hazard button adds.</summary>
    public float Cursor;
    /// <summary>The last save's outcome (or why it was refused), shown in the panel.</summary>
    public string Status = "";
    int keptVersion = -1;
    // The model's version when it last matched a saved or freshly opened level: past it there is work to lose.
    int cleanVersion;
    // Set by Open and by a test play's end: the editor scene that loads next keeps the session as it is.
    bool keepNext;
    // The chosen level of the player's own that the session was opened on, so a return does not open it again.
    LevelData? openedChoice;
    float sinceKept;
    bool hooked;
    MyLevels.LevelLiveCheck? live;
    static readonly MyLevels.LiveCheckSnapshot DragWaiting = new() { State = MyLevels.LiveCheckState.Waiting };
    int checkedVersion = -1;

    /// <summary>The live checks of the level as edited: started again after every change (not during a drag).</summary>
    public MyLevels.LiveCheckSnapshot Checks(Engine engine)
    {
        Hook(engine);
        live ??= new MyLevels.LevelLiveCheck();
        if (Model is { Previewing: false } m && m.Version != checkedVersion)
        {
            checkedVersion = m.Version;
            live.Start(m.Level);
        }
        // A drag in progress: the last verdict is of the level before it, and the checks start when it ends.
        return Model is { Previewing: true } ? DragWaiting : live.Snapshot;
    }

    public static EditorSession Of(Engine engine) => engine.Shared<EditorSession>();

    public static string Folder(Engine engine) => Path.Combine(engine.DataPath, FolderName);

    public static string AutosavePath(Engine engine) => Path.Combine(Folder(engine), AutosaveName);

    /// <summary>The origin text of built-in level <paramref name="level"/>.</summary>
    public static string LevelOrigin(int level) => "level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string FileOrigin(string path) => "file " + Path.GetFullPath(path);

    public static string PlayerOrigin(string name) => "player " + name;

    /// <summary>Edits not saved under a name (an untouched copy of a level has none).</summary>
    public bool Unsaved => Model is not null && Model.Version != cleanVersion;

    public void MarkSaved() => cleanVersion = Model?.Version ?? 0;

    /// <summary>The next editor scene keeps the session (a test play coming back).</summary>
    public void KeepForNextScene() => keepNext = true;

    /// <summary>
    /// What the editor scene opens: the session as it is after a test play or an --edit; a level of the
    /// player's own chosen in the level selection ("Edit", a file opened); else ("Make a level") the work
    /// not yet saved, from this run or the autosave, and a new level when there is none.
    /// </summary>
    public void Enter(Engine engine)
    {
        Hook(engine);
        if (keepNext && Model is not null)
        {
            keepNext = false;
            return;
        }
        keepNext = false;
        var choice = MyLevels.PlayerLevelChoice.Of(engine);
        if (choice.Level is { } chosen && !ReferenceEquals(chosen, openedChoice))
        {
            string origin = choice.Name is { } n ? PlayerOrigin(n) : choice.File is { } f ? FileOrigin(f) : NewOrigin;
            Open(engine, chosen, origin, choice.Name ?? (choice.File is null ? "" : Path.GetFileNameWithoutExtension(choice.File)));
            openedChoice = chosen;
            keepNext = false;
            return;
        }
        if (Model is not null && Unsaved) return;
        if (Model is null && Read(engine) is { unsaved: true } saved && Restore(saved)) return;
        if (Model is not null || Read(engine) is not null) KeepAside(engine);
        Start(LevelEditModel.Blank(), NewOrigin, "");
        Keep(engine);
    }

    void KeepAside(Engine engine)
    {
        if (!File.Exists(AutosavePath(engine))) return;
        try
        {
            File.Copy(AutosavePath(engine), Path.Combine(Folder(engine), PreviousName), overwrite: true);
            engine.Log.Debug($"Editor: the last session is kept as {FolderName}/{PreviousName}");
        }
        catch (IOException e)
        {
            engine.Log.Error($"Editor: the last session could not be kept aside ({e.Message})");
        }
    }

    /// <summary>
    /// Starts editing <paramref name="level"/> (a copy), unless the autosave holds an unsaved session of the
    /// same origin: then that comes back. An autosave of another origin is kept aside, not overwritten.
    /// </summary>
    public void Open(Engine engine, LevelData level, string origin, string name = "")
    {
        Hook(engine);
        keepNext = true;
        if (Read(engine) is { } saved)
        {
            if (saved.origin == origin && Restore(saved)) return;
            KeepAside(engine);
        }
        Start(level, origin, name);
        Keep(engine);
    }

    void Start(LevelData level, string origin, string name)
    {
        Model = new LevelEditModel(level);
        Origin = origin;
        Name = name;
        View = Framing(Model);
        Cursor = 0;
        Status = "";
        keptVersion = -1;
        checkedVersion = -1;
        cleanVersion = Model.Version;
    }

    /// <summary>The editor scene opened with no level asked for: the session as it is, else the autosave, else a blank level.</summary>
    public void EnsureOpen(Engine engine)
    {
        Hook(engine);
        if (Model is not null) return;
        if (Read(engine) is { } saved && Restore(saved)) return;
        Start(LevelEditModel.Blank(), NewOrigin, "");
    }

    /// <summary>A view of the whole road from above and behind its start.</summary>
    public static EditorView Framing(LevelEditModel model)
    {
        var g = model.Geometry();
        var pts = new List<Vector3>();
        float half = model.Level.roadWidth * 0.5f;
        // The road's two edges and the hazards' height over it, a metre apart.
        for (float at = 0; ; at = MathF.Min(at + 1f, g.Length))
        {
            var p = g.PointAt(at);
            var side = Vector3.Cross(Zarvine.Platform.MathX.Up, g.DirectionAt(at)) * half;
            pts.Add(p + side);
            pts.Add(p - side);
            pts.Add(p + new Vector3(0, 2.5f, 0));
            if (at >= g.Length) break;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        return new EditorView { Target = ((min + max) * 0.5f) with { Y = 0 }, Distance = MathF.Max(20, MathF.Max(size.X, size.Z)), FitPoints = pts.ToArray() };
    }

    // ------------------------------------------------------------------ the autosave

    void Hook(Engine engine)
    {
        if (hooked) return;
        hooked = true;
        engine.Disposing += () =>
        {
            Keep(engine);
            live?.Dispose();
        };
    }

    /// <summary>Called every frame the editor runs: keeps the session once a few seconds have passed since a change.</summary>
    public void Tick(Engine engine, float realSeconds)
    {
        if (Model is null || Model.Version == keptVersion) return;
        sinceKept += realSeconds;
        if (sinceKept < AutosaveSeconds) return;
        Keep(engine);
    }

    /// <summary>Writes the session now (whole, then renamed into place) when it changed since the last write.</summary>
    public void Keep(Engine engine)
    {
        if (Model is null || Model.Version == keptVersion) return;
        sinceKept = 0;
        string file = AutosavePath(engine), temp = file + ".tmp" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Folder(engine));
            File.WriteAllText(temp, JsonSerializer.Serialize(Snapshot(), EditorJson.Default.EditorSnapshot));
            File.Move(temp, file, overwrite: true);
            keptVersion = Model.Version;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Editor: the autosave could not be written ({e.Message})");
        }
    }

    public EditorSnapshot Snapshot()
    {
        var m = Model!;
        return new EditorSnapshot
        {
            origin = Origin, name = Name, level = m.Level.Copy(),
            target = new[] { View.Target.X, View.Target.Y, View.Target.Z }, yaw = View.Yaw, pitch = View.Pitch, distance = View.Distance,
            runner = View.Runner, runnerAt = View.RunnerAt, selection = m.Selection.Kind.ToString(), selected = m.Selection.Index,
            snap = m.Snap, grid = m.GridStep, playFrom = Cursor, unsaved = Unsaved,
        };
    }

    static EditorSnapshot? Read(Engine engine)
    {
        string file = AutosavePath(engine);
        if (!File.Exists(file)) return null;
        try
        {
            var s = JsonSerializer.Deserialize(GameFiles.ReadSmallText(file, MaxAutosaveBytes), EditorJson.Default.EditorSnapshot);
            if (s?.level is null) throw new InvalidDataException("no level in it");
            s.level.Validate();
            return s;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Editor: the autosave could not be read ({e.Message}); it is left as it is");
            return null;
        }
    }

    bool Restore(EditorSnapshot s)
    {
        Start(s.level, s.origin, s.name);
        var m = Model!;
        if (s.target is { Length: 3 } t) View.Target = new Vector3(t[0], t[1], t[2]);
        View.Yaw = s.yaw;
        View.Pitch = Math.Clamp(s.pitch, 5f, 89f);
        View.Distance = Math.Clamp(s.distance, EditorView.MinDistance, EditorView.MaxDistance);
        View.Runner = s.runner;
        View.RunnerAt = s.runnerAt;
        // The camera comes back as it was, not framed afresh.
        View.FitPoints = null;
        m.Snap = s.snap;
        m.GridStep = s.grid > 0 ? s.grid : 1f;
        Cursor = s.playFrom;
        var sel = Enum.TryParse<SelectionKind>(s.selection, out var kind) ? new EditorSelection(kind, s.selected) : EditorSelection.None;
        m.Selection = m.Valid(sel) ? sel : EditorSelection.None;
        // What came back is what the file holds: nothing to write until it changes.
        keptVersion = m.Version;
        cleanVersion = s.unsaved ? -1 : m.Version;
        return true;
    }
}
