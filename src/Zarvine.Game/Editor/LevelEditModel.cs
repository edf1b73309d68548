using System.Numerics;
using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>
/// The level being edited and every operation on it, each an <see cref="EditCommand"/> on the undo list.
/// Knows no scene or window: the editor scene turns mouse and keys into these calls, tests call them
/// directly. A drag is a preview, replaced as the pointer moves and kept as one edit when it ends.
/// </summary>
public sealed class LevelEditModel
{
    readonly List<EditCommand> undo = new(), redo = new();
    EditCommand? preview;

    public LevelEditModel(LevelData level) => Level = level.Copy();

    /// <summary>The level as edited so far; change it only through the operations.</summary>
    public LevelData Level { get; }

    /// <summary>Counts every change of <see cref="Level"/>, previews included: the view rebuilds when it moves.</summary>
    public int Version { get; private set; }

    public EditorSelection Selection { get; set; } = EditorSelection.None;

    /// <summary>Grid step for snapping, world units.</summary>
    public float GridStep { get; set; } = 1f;

    public bool Snap { get; set; } = true;

    public const float HazardStep = 0.5f;

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public string? UndoName => undo.Count > 0 ? undo[^1].Name : null;
    public string? RedoName => redo.Count > 0 ? redo[^1].Name : null;
    public int UndoCount => undo.Count;

    public PathGeometry Geometry() => new(Level.ControlPoints());

    public int Segments => (Level.path.Count - 1) / 3;

    public static bool IsAnchor(int index) => index % 3 == 0;

    // ------------------------------------------------------------------ the list

    /// <summary>Applies <paramref name="edit"/> and puts it on the undo list (a new edit forgets what was undone).</summary>
    public void Do(EditCommand edit)
    {
        CancelPreview();
        edit.Apply(Level);
        undo.Add(edit);
        redo.Clear();
        Changed();
    }

    public bool Undo()
    {
        CancelPreview();
        if (undo.Count == 0) return false;
        var e = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        e.Revert(Level);
        redo.Add(e);
        Changed();
        return true;
    }

    public bool Redo()
    {
        CancelPreview();
        if (redo.Count == 0) return false;
        var e = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        e.Apply(Level);
        undo.Add(e);
        Changed();
        return true;
    }

    /// <summary>
    /// Shows the edit <paramref name="make"/> builds in place of the last preview, not yet on the undo list.
    /// The last preview is taken back first, so the edit is made against the level as the drag found it.
    /// </summary>
    public void Preview(Func<EditCommand?> make)
    {
        preview?.Revert(Level);
        preview = make();
        preview?.Apply(Level);
        Version++;
    }

    public bool Previewing => preview is not null;

    /// <summary>The preview becomes an edit of its own.</summary>
    public void CommitPreview()
    {
        if (preview is null) return;
        var e = preview;
        preview = null;
        undo.Add(e);
        redo.Clear();
        Changed();
    }

    public void CancelPreview()
    {
        if (preview is null) return;
        preview.Revert(Level);
        preview = null;
        Changed();
    }

    void Changed()
    {
        Version++;
        Selection = Valid(Selection) ? Selection : EditorSelection.None;
    }

    public bool Valid(EditorSelection s) => s.Kind switch
    {
        SelectionKind.Point => s.Index >= 0 && s.Index < Level.path.Count,
        SelectionKind.Rotator => s.Index >= 0 && s.Index < Level.rotators.Count,
        SelectionKind.Enemy => s.Index >= 0 && s.Index < Level.enemies.Count,
        SelectionKind.Decoration => s.Index >= 0 && s.Index < Level.decorations.Count,
        _ => true,
    };

    // ------------------------------------------------------------------ snapping

    public Vector3 SnapPoint(Vector3 p)
    {
        if (!Snap || GridStep <= 0) return p;
        return new Vector3(MathF.Round(p.X / GridStep) * GridStep, MathF.Round(p.Y * 4) / 4, MathF.Round(p.Z / GridStep) * GridStep);
    }

    public float SnapAlong(float at) => Snap ? MathF.Round(at / HazardStep) * HazardStep : at;

    // ------------------------------------------------------------------ the path

    static Vector3 V(float[] p) => new(p[0], p[1], p[2]);
    static float[] A(Vector3 v) => new[] { v.X, v.Y, v.Z };

    /// <summary>
    /// The finish after a path change: it keeps its distance from the road's end (where the chest stands),
    /// within the new road.
    /// </summary>
    float FinishFor(List<float[]> after)
    {
        float oldLength = LevelLimits.PathLength(Level);
        float gap = MathF.Max(0, oldLength - Level.finishAt);
        float newLength = new PathGeometry(after.Select(V).ToArray()).Length;
        return Math.Clamp(newLength - gap, MathF.Min(1f, newLength), newLength);
    }

    PathEdit PathChange(string name, List<float[]> after) => new(name, Level.path, after, Level.finishAt, FinishFor(after));

    /// <summary>The edit that moves control point <paramref name="index"/> to <paramref name="to"/>; an anchor takes its two controls along.</summary>
    public EditCommand MovePointEdit(int index, Vector3 to)
    {
        var after = LevelCopies.CopyPath(Level.path);
        var delta = to - V(after[index]);
        after[index] = A(to);
        if (IsAnchor(index))
        {
            if (index > 0) after[index - 1] = A(V(after[index - 1]) + delta);
            if (index + 1 < after.Count) after[index + 1] = A(V(after[index + 1]) + delta);
        }
        return PathChange("move point", after);
    }

    public void MovePoint(int index, Vector3 to) => Do(MovePointEdit(index, to));

    /// <summary>Raises (or lowers) one point: the height of the road there.</summary>
    public void SetPointHeight(int index, float y)
    {
        var p = V(Level.path[index]);
        Do(MovePointEdit(index, new Vector3(p.X, y, p.Z)));
    }

    /// <summary>Raises the whole road by <paramref name="dy"/>.</summary>
    public void RaiseRoad(float dy)
    {
        var after = LevelCopies.CopyPath(Level.path);
        foreach (var p in after) p[1] += dy;
        Do(PathChange("road height", after));
    }

    /// <summary>A new segment from the road's end to <paramref name="anchor"/>, leaving the end in the direction it had.</summary>
    public void AppendPoint(Vector3 anchor)
    {
        var after = LevelCopies.CopyPath(Level.path);
        var last = V(after[^1]);
        var before = after.Count > 1 ? V(after[^2]) : last - Vector3.UnitZ;
        var dir = last - before;
        float reach = Vector3.Distance(last, anchor) / 3;
        var c1 = last + (dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ) * reach;
        var c2 = Vector3.Lerp(c1, anchor, 0.5f);
        after.Add(A(c1));
        after.Add(A(c2));
        after.Add(A(anchor));
        Do(PathChange("add point", after));
        Selection = new EditorSelection(SelectionKind.Point, after.Count - 1);
    }

    /// <summary>Splits the segment under distance <paramref name="distance"/> into two there; the curve keeps its shape.</summary>
    public void InsertPoint(float distance)
    {
        var (segment, t) = Geometry().ParameterAt(distance);
        t = Math.Clamp(t, 0.05f, 0.95f);
        int s = segment * 3;
        var p = Level.path.Skip(s).Take(4).Select(V).ToArray();
        var a = Vector3.Lerp(p[0], p[1], t); var b = Vector3.Lerp(p[1], p[2], t); var c = Vector3.Lerp(p[2], p[3], t);
        var d = Vector3.Lerp(a, b, t); var e = Vector3.Lerp(b, c, t);
        var m = Vector3.Lerp(d, e, t);
        var after = LevelCopies.CopyPath(Level.path);
        after.RemoveRange(s + 1, 2);
        after.InsertRange(s + 1, new[] { A(a), A(d), A(m), A(e), A(c) });
        // The split keeps the road as it was, so the finish stays where it is.
        Do(new PathEdit("insert point", Level.path, after, Level.finishAt, Level.finishAt));
        Selection = new EditorSelection(SelectionKind.Point, s + 3);
    }

    /// <summary>Deletes anchor <paramref name="index"/> with its controls; false when it is the last segment's or not an anchor.</summary>
    public bool DeletePoint(int index)
    {
        if (!IsAnchor(index) || Segments <= 1) return false;
        var after = LevelCopies.CopyPath(Level.path);
        if (index == 0) after.RemoveRange(0, 3);
        else if (index == after.Count - 1) after.RemoveRange(after.Count - 3, 3);
        else after.RemoveRange(index - 1, 3);
        Do(PathChange("delete point", after));
        Selection = EditorSelection.None;
        return true;
    }

    // ------------------------------------------------------------------ hazards and dressing

    static ItemEdit<RotatorData> RotatorEdit(string name, int i, RotatorData? before, RotatorData? after) =>
        new(name, l => l.rotators, LevelCopies.Copy, i, before, after);

    static ItemEdit<EnemyData> EnemyEdit(string name, int i, EnemyData? before, EnemyData? after) =>
        new(name, l => l.enemies, LevelCopies.Copy, i, before, after);

    static ItemEdit<DecorData> DecorEdit(string name, int i, DecorData? before, DecorData? after) =>
        new(name, l => l.decorations, LevelCopies.Copy, i, before, after);

    public const string FanKind = "fan";

    /// <summary>The hazard kinds in the order the kind key steps through them: a fan, then each enemy block's mover.</summary>
    public static readonly string[] HazardKinds = new[] { FanKind }.Concat(EnemyData.Movers).ToArray();

    /// <summary>The stretch from the start where the runner stands and gets going: the generator puts nothing on it.</summary>
    public const float StartClear = LevelGenerator.FirstPatternAt;

    /// <summary>Room kept between a new hazard and one already on the road.</summary>
    public const float HazardGap = 4f;

    /// <summary>
    /// Where a hazard added without a pointer on the road goes: at <paramref name="wanted"/> along the path,
    /// else after the last hazard (else a third of the way in); never on the runner's start nor past the
    /// finish, and moved on past the hazards already there while the road before the finish has room.
    /// </summary>
    public float HazardSpot(float? wanted)
    {
        float end = MathF.Min(Level.finishAt, Geometry().Length) - 2f;
        float clear = MathF.Min(StartClear, MathF.Max(0, end) * 0.5f);
        var taken = Level.rotators.Select(r => r.at).Concat(Level.enemies.Select(e => e.at)).Order().ToList();
        float at = wanted ?? (taken.Count > 0 ? taken[^1] + HazardGap * 2 : MathF.Max(clear, end / 3));
        at = Math.Clamp(at, clear, MathF.Max(clear, end));
        float spot = at;
        foreach (float t in taken)
            if (MathF.Abs(t - spot) < HazardGap) spot = t + HazardGap;
        return spot <= end ? spot : at;
    }

    /// <summary>Adds a hazard of <paramref name="kind"/> (a fan or an enemy mover) at <paramref name="at"/> along the path, and selects it.</summary>
    public void AddHazard(string kind, float at)
    {
        at = Math.Clamp(SnapAlong(at), 0, Geometry().Length);
        if (kind == FanKind)
        {
            var r = new RotatorData { at = at };
            Do(RotatorEdit("add fan", Level.rotators.Count, null, r));
            Selection = new EditorSelection(SelectionKind.Rotator, Level.rotators.Count - 1);
        }
        else
        {
            if (!EnemyData.Movers.Contains(kind)) throw new ArgumentException("unknown hazard kind " + kind, nameof(kind));
            Do(EnemyEdit("add block", Level.enemies.Count, null, NewEnemy(kind, at)));
            Selection = new EditorSelection(SelectionKind.Enemy, Level.enemies.Count - 1);
        }
    }

    /// <summary>A block as the generator makes one on an easy level: a shuttle past both edges, or a bar turning high across the road.</summary>
    EnemyData NewEnemy(string mover, float at)
    {
        float half = Level.roadWidth * 0.5f;
        if (mover is "animrotate" or "PlayerRotate")
            return new EnemyData { at = at, mover = mover, span = 2.5f, size = 0.9f, height = 2.7f, speed = 0 };
        return new EnemyData { at = at, mover = mover, span = MathF.Max(3.6f, half + 2.2f), size = 1.1f, speed = ShuttleBase.DefaultSpeed };
    }

    /// <summary>Replaces the selected fan's values.</summary>
    public void SetRotator(int index, RotatorData to, string name = "fan") => Do(RotatorEdit(name, index, Level.rotators[index], to));

    public void SetEnemy(int index, EnemyData to, string name = "block") => Do(EnemyEdit(name, index, Level.enemies[index], to));

    public void SetDecoration(int index, DecorData to, string name = "decoration") => Do(DecorEdit(name, index, Level.decorations[index], to));

    /// <summary>The edit that puts the selected hazard at <paramref name="at"/> along the path.</summary>
    public EditCommand? MoveHazardEdit(EditorSelection s, float at)
    {
        at = Math.Clamp(SnapAlong(at), 0, Geometry().Length);
        if (s.Kind == SelectionKind.Rotator)
        {
            var r = Level.rotators[s.Index].Copy();
            r.at = at;
            return RotatorEdit("move fan", s.Index, Level.rotators[s.Index], r);
        }
        if (s.Kind == SelectionKind.Enemy)
        {
            var e = Level.enemies[s.Index].Copy();
            e.at = at;
            return EnemyEdit("move block", s.Index, Level.enemies[s.Index], e);
        }
        return null;
    }

    public EditCommand MoveDecorationEdit(int index, Vector3 to)
    {
        var d = Level.decorations[index].Copy();
        (d.x, d.y, d.z) = (to.X, to.Y, to.Z);
        return DecorEdit("move decoration", index, Level.decorations[index], d);
    }

    public void AddDecoration(string kind, Vector3 at, float scale = 1f)
    {
        Do(DecorEdit("add decoration", Level.decorations.Count, null, new DecorData { kind = kind, x = at.X, y = at.Y, z = at.Z, scale = scale }));
        Selection = new EditorSelection(SelectionKind.Decoration, Level.decorations.Count - 1);
    }

    /// <summary>Deletes what is selected (a point: its anchor); false when nothing could be.</summary>
    public bool DeleteSelected()
    {
        var s = Selection;
        switch (s.Kind)
        {
            case SelectionKind.Point:
                return DeletePoint(IsAnchor(s.Index) ? s.Index : (s.Index + 1) / 3 * 3);
            case SelectionKind.Rotator:
                Do(RotatorEdit("delete fan", s.Index, Level.rotators[s.Index], null));
                break;
            case SelectionKind.Enemy:
                Do(EnemyEdit("delete block", s.Index, Level.enemies[s.Index], null));
                break;
            case SelectionKind.Decoration:
                Do(DecorEdit("delete decoration", s.Index, Level.decorations[s.Index], null));
                break;
            default:
                return false;
        }
        Selection = EditorSelection.None;
        return true;
    }

    /// <summary>The selected hazard's kind: "fan" or its enemy mover; null when no hazard is selected.</summary>
    public string? SelectedHazardKind => Selection.Kind switch
    {
        SelectionKind.Rotator => FanKind,
        SelectionKind.Enemy => Level.enemies[Selection.Index].mover,
        _ => null,
    };

    /// <summary>Turns the selected hazard into the next kind of <see cref="HazardKinds"/>, at the same spot.</summary>
    public bool CycleHazardKind()
    {
        if (SelectedHazardKind is not { } kind) return false;
        string next = HazardKinds[(Array.IndexOf(HazardKinds, kind) + 1) % HazardKinds.Length];
        var s = Selection;
        if (s.Kind == SelectionKind.Enemy && next != FanKind)
        {
            var e = Level.enemies[s.Index];
            var to = NewEnemy(next, e.at);
            to.start = e.start;
            SetEnemy(s.Index, to, "hazard kind");
            return true;
        }
        if (s.Kind == SelectionKind.Enemy)
        {
            var e = Level.enemies[s.Index];
            Do(new CompoundEdit("hazard kind", new EditCommand[]
            {
                EnemyEdit("", s.Index, e, null),
                RotatorEdit("", Level.rotators.Count, null, new RotatorData { at = e.at }),
            }));
            Selection = new EditorSelection(SelectionKind.Rotator, Level.rotators.Count - 1);
            return true;
        }
        var r = Level.rotators[s.Index];
        Do(new CompoundEdit("hazard kind", new EditCommand[]
        {
            RotatorEdit("", s.Index, r, null),
            EnemyEdit("", Level.enemies.Count, null, NewEnemy(next, r.at)),
        }));
        Selection = new EditorSelection(SelectionKind.Enemy, Level.enemies.Count - 1);
        return true;
    }

    /// <summary>Makes the selected hazard bigger (<paramref name="sign"/> 1) or smaller (−1): a fan's arms, a block's size.</summary>
    public bool ChangeSize(int sign) => Tweak("hazard size",
        r => r.armLength = Math.Clamp(r.armLength + 0.25f * sign, 0.5f, 8f),
        e => e.size = Math.Clamp(e.size + 0.1f * sign, 0.3f, 4f));

    /// <summary>How far the hazard reaches: a fan's number of arms, a block's line either side of its centre (a bar's half length).</summary>
    public bool ChangeReach(int sign) => Tweak("hazard reach",
        r => r.arms = Math.Clamp(r.arms + sign, 1, 6),
        e => e.span = Math.Clamp(e.span + 0.5f * sign, 0.5f, 12f));

    /// <summary>A fan's hub or a turning bar higher above the road or lower.</summary>
    public bool ChangeHeight(int sign) => Tweak("hazard height",
        r => r.height = Math.Clamp(r.height + 0.25f * sign, 0.5f, 10f),
        e => e.height = Math.Clamp(e.height + 0.25f * sign, 0f, 10f));

    /// <summary>A fan turns faster or slower; a block moves faster or slower.</summary>
    public bool ChangeSpeed(int sign) => Tweak("hazard speed",
        r => r.rotationSpeed = Math.Clamp(r.rotationSpeed + 0.25f * sign, 0f, 12f),
        e => e.speed = Math.Clamp(e.speed + 0.5f * sign, 0f, 30f));

    /// <summary>Where in its motion the hazard starts: a fan's angle, a block's place on its line (a turning bar's angle).</summary>
    public bool ChangePhase(int sign) => Tweak("hazard phase",
        r => r.startAngle = ((r.startAngle + 15f * sign) % 360 + 360) % 360,
        e =>
        {
            if (e.mover is "animrotate" or "PlayerRotate") e.angle = ((e.angle + 15f * sign) % 360 + 360) % 360;
            else e.start = MathF.Round(Math.Clamp(e.start + 0.25f * sign, -1f, 1f), 2);
        });

    /// <summary>A fan turns the other way; a block starts from the other end of its line.</summary>
    public bool FlipDirection() => Tweak("hazard direction",
        r => r.clockwise = !r.clockwise,
        e => e.start = e.start == 0 ? 1 : -e.start);

    bool Tweak(string name, Action<RotatorData> fan, Action<EnemyData> block)
    {
        var s = Selection;
        if (s.Kind == SelectionKind.Rotator)
        {
            var r = Level.rotators[s.Index].Copy();
            fan(r);
            SetRotator(s.Index, r, name);
            return true;
        }
        if (s.Kind == SelectionKind.Enemy)
        {
            var e = Level.enemies[s.Index].Copy();
            block(e);
            SetEnemy(s.Index, e, name);
            return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ the level's own values

    public void SetTheme(int theme) => Do(new FieldEdit<int>("theme", (l, v) => l.theme = v, Level.theme, theme));

    public void SetKind(string kind) => Do(new FieldEdit<string>("level kind", (l, v) => l.kind = v, Level.kind, kind));

    public void SetRoadWidth(float width) => Do(new FieldEdit<float>("road width", (l, v) => l.roadWidth = v, Level.roadWidth, width));

    public void SetFinish(float at) => Do(new FieldEdit<float>("finish", (l, v) => l.finishAt = v, Level.finishAt, at));

    public void SetStartSpeed(float speed) => Do(new FieldEdit<float>("start speed", (l, v) => l.startSpeed = v, Level.startSpeed, speed));

    /// <summary>The whole level replaced (a fresh one, the original again); undoable.</summary>
    public void Replace(LevelData with, string name = "start over")
    {
        Do(new LevelReplace(name, Level, with));
        Selection = EditorSelection.None;
    }

    /// <summary>A level to start from: a straight road of three segments with its finish near the end.</summary>
    public static LevelData Blank(int theme = 0)
    {
        var d = new LevelData { level = SceneMap.LevelCount, theme = theme };
        for (int i = 0; i <= 9; i++) d.path.Add(new[] { 0f, 0f, i * 10f });
        d.finishAt = 84f;
        return d;
    }
}
