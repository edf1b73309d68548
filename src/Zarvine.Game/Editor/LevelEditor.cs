/*
 * Runs the editor scene as one per-frame loop over a session that holds the model, the camera view
 * and the play-from mark. Awake opens the session, Start fills the name box and builds the first
 * picture, and each Update then reads the pointer and keys, fetches the live checks, places the
 * camera and refreshes picture and panel, in that order. Mouse drags go through the model as
 * previews that become one edit when the button is released, while buttons and keys call the
 * model's operations directly. Pointer work rests on Ray and Project, which turn window pixels
 * into world rays and back. The picture is rebuilt only when something it shows has changed; the
 * panel's texts are set on every refresh.
 */
using System.Globalization;
using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Game.MyLevels;
using Zarvine.Platform;

namespace Zarvine.Game.Editor;

/// <summary>
/// The editor scene's hands: turns the mouse and the keys into the model's operations and the camera's
/// moves, keeps the 3D picture and the side panel up to date, and starts test plays and saves.
/// </summary>
public sealed class LevelEditor : Component
{
    /// <summary>
    /// Must be set before the first Start: Refresh and PlaceCamera use it without a null check,
    /// unlike the labels below, which may be missing.
    /// </summary>
    public Camera? view;
    public Text? originLabel;
    public Text? statusLabel;
    public Text? checksLabel;
    public Text? selectionLabel;
    public Text? historyLabel;
    public InputField? nameField;
    public EditorPanelLayout? panelLayout;

    /// <summary>Pixels within which a click takes a handle or an item.</summary>
    public const float PickRadius = 22f;
    /// <summary>
    /// Pixels the pointer must travel from the press before an item moves, so a plain click selects
    /// without nudging.
    /// </summary>
    const float DragStart = 4f;

    readonly EditorPicture picture = new();
    EditorSession session = null!;
    /// <summary>
    /// This and the next three fields hold what the picture was last built from; Refresh compares
    /// them with the present values to decide on a rebuild.
    /// </summary>
    int shownVersion = -1;
    EditorSelection shownSelection;
    /// <summary>
    /// NaN is unequal to every number, itself included, so the first comparison always asks for a
    /// rebuild.
    /// </summary>
    float shownCursor = float.NaN;
    Vector3? shownFail;
    Vector2 lastPointer;
    /// <summary>
    /// The item taken by the present left press; null when the press hit nothing or began over the
    /// panel.
    /// </summary>
    EditorSelection? dragging;
    Vector2 downAt;
    /// <summary>
    /// Set once the press has passed DragStart and kept until the next press, so bringing the
    /// pointer back to its start still moves the item.
    /// </summary>
    bool dragMoved;
    LiveCheckSnapshot checks = LiveCheckSnapshot.Idle;

    /// <summary>
    /// Usable only after EnsureOpen in Awake; OnDestroy therefore tests session.Model itself before
    /// coming through here.
    /// </summary>
    LevelEditModel Model => session.Model!;

    // Buttons may be pressed before the first Update: the session is there from the start.
    public override void Awake()
    {
        session = EditorSession.Of(Engine);
        session.EnsureOpen(Engine);
    }

    public override void Start()
    {
        // A test play's pause or revive offer may have stopped the clock on its way out.
        Time.timeScale = 1;
        LevelSongPlayer.instance?.StopMusic();
        // Has to come before Refresh, which copies the box's text into session.Name and would
        // otherwise replace the session's name with whatever the box held.
        if (nameField is not null) nameField.text = session.Name;
        lastPointer = Input.mousePosition;
        Refresh(force: true);
    }

    public override void Update()
    {
        session.Tick(Engine, Time.unscaledDeltaTime);
        // Input is read before the camera moves, so the pointer is matched against the view and
        // picture the user was looking at when pressing.
        Mouse();
        Keys();
        // After this frame's edits: a change shows as running at once, never as the verdict before it.
        checks = session.Checks(Engine);
        // Comes after Mouse and Keys, so their view changes show in this frame, and before the
        // handle scaling, which needs the new eye position.
        PlaceCamera();
        Refresh(force: false);
        // Handles keep about the same size on screen, however far the camera is.
        var eye = view!.transform.position;
        // Runs after Refresh because a rebuild may have replaced the handles. The factor is 1 up
        // to 35 m from the eye, 2 at 70 m, and stops at 5 from 175 m on.
        foreach (var (part, scale) in picture.Handles)
            part.localScale = scale * Math.Clamp(Vector3.Distance(eye, part.position) / 35f, 1f, 5f);
        // No banner over the editor's panel.
        AdsManager.Instance?.HideAdMobBanner();
        // Stored last, so the next frame's delta in Mouse covers exactly one frame of movement.
        lastPointer = Input.mousePosition;
    }

    public override void OnDestroy()
    {
        if (session is not null && session.Model is not null)
        {
            // Drops an unfinished drag first, so that Keep does not store a half-moved item.
            Model.CancelPreview();
            session.Keep(Engine);
        }
    }

    // ------------------------------------------------------------------ buttons

    public void UndoPressed() => Model.Undo();
    public void RedoPressed() => Model.Redo();
    // From the panel the pointer is over no road: the road in the middle of the view says where.
    public void AddFanPressed() => Model.AddHazard(LevelEditModel.FanKind, Model.HazardSpot(RoadInView()));
    public void AddBlockPressed() => Model.AddHazard("Movement1", Model.HazardSpot(RoadInView()));
    /// <summary>
    /// RoadInView is null when no road point lies in front of the camera; the play-from mark then
    /// decides the place.
    /// </summary>
    public void AddDecorationPressed() => AddDecoration(BesideRoad(RoadInView() ?? session.Cursor));
    /// <summary>
    /// Steps round the themes: with 4 of them, 3 goes to 0. The Max keeps the divisor from being
    /// zero when there are none.
    /// </summary>
    public void ThemePressed() => Model.SetTheme((Model.Level.theme + 1) % Math.Max(1, Themes.All.Length));
    public void SnapPressed() => Model.Snap = !Model.Snap;
    public void RunnerViewPressed() => ToggleRunner();
    public void TestPlayPressed() => TestPlay(session.Cursor);
    public void BackPressed() => LeaveEditor();

    public void SavePressed()
    {
        // Read straight from the box, because Refresh does not copy its text while the box still
        // has the focus.
        string name = (nameField?.text ?? session.Name).Trim();
        session.Name = name;
        var store = PlayerLevels.In(Engine);
        if (store is null)
        {
            session.Status = "Not saved: there is no data folder";
            return;
        }
        // Ends a drag in progress, so the file holds only committed edits.
        Model.CancelPreview();
        var result = store.Save(name, Model.Level);
        session.Status = result.Ok ? $"Saved as \"{name}\"" : "Not saved: " + result.Reason;
        // Only a successful write marks the session saved; after a refusal the edits still count
        // as unsaved.
        if (result.Ok) session.MarkSaved();
        Engine.Log.Debug("Editor: " + session.Status);
        session.Keep(Engine);
    }

    void TestPlay(float from)
    {
        // Begin answers null when the play starts and otherwise the reason it cannot, which goes
        // to the status line.
        var refusal = EditorTestPlay.Begin(Engine, from);
        session.Status = refusal is null ? "" : "Cannot play: " + refusal;
    }

    void LeaveEditor()
    {
        // The preview must go before Keep stores the session, and both must happen before the
        // scene is changed.
        Model.CancelPreview();
        session.Keep(Engine);
        Engine.Scenes.LoadScene(SceneMap.LevelSelection);
    }

    void ToggleRunner()
    {
        session.View.Runner = !session.View.Runner;
        // Entering the runner view starts at the play-from mark; leaving it changes neither value.
        if (session.View.Runner) session.View.RunnerAt = session.Cursor;
    }

    void AddDecoration(Vector3 at)
    {
        var kinds = Scenes.DecorationBuilders.Kinds.ToArray();
        // New decorations get the first known kind, which NextDecorationKind can change
        // afterwards; "tree" serves only when the list is empty.
        Model.AddDecoration(kinds.Length > 0 ? kinds[0] : "tree", Model.SnapPoint(at));
    }

    Vector3 BesideRoad(float at)
    {
        var g = Model.Geometry();
        var fwd = g.DirectionAt(at);
        // Up × forward points to the right of the road, so this lands 3 m outside the right edge:
        // on a road 4 m wide heading along +Z, 5 m towards +X from the centre line. Y is set to 0
        // whatever the road's height.
        return (g.PointAt(at) + Vector3.Cross(MathX.Up, fwd) * (Model.Level.roadWidth * 0.5f + 3f)) with { Y = 0 };
    }

    // ------------------------------------------------------------------ the pointer

    bool OverPanel(Vector2 p) => UiSystem.Ensure(Engine).TargetAt(p) is not null;

    /// <summary>
    /// True while any interface element has the focus; Keys then ignores Escape and the held camera
    /// keys.
    /// </summary>
    bool Typing => UiSystem.Ensure(Engine).Focused is not null;

    /// <summary>The ray from the camera through window pixel <paramref name="p"/> (origin bottom-left).</summary>
    (Vector3 origin, Vector3 dir) Ray(Vector2 p)
    {
        var t = view!.transform;
        var fwd = t.forward;
        var up = t.up;
        // Left-handed, as the game's world is: right is up × forward.
        var right = Vector3.Normalize(Vector3.Cross(up, fwd));
        float w = Input.screenWidth, h = Input.screenHeight;
        // Dividing by 360 instead of 180 gives half the vertical field of view in radians; 90°
        // makes tan 1.
        float tan = MathF.Tan(view.fieldOfView * MathF.PI / 360f);
        // Pixels become -1 to 1 across the window, and x is widened by the aspect ratio. In a
        // 1600×800 window at 90°, the middle of the right edge gives x = 2, y = 0.
        float x = (2 * p.X / w - 1) * tan * w / h, y = (2 * p.Y / h - 1) * tan;
        return (t.position, Vector3.Normalize(fwd + right * x + up * y));
    }

    /// <summary>Where a world point shows in the window, pixels from the bottom-left; null behind the camera.</summary>
    Vector2? Project(Vector3 world)
    {
        var t = view!.transform;
        var fwd = t.forward;
        var up = t.up;
        // Left-handed, as the game's world is: right is up × forward.
        var right = Vector3.Normalize(Vector3.Cross(up, fwd));
        var d = world - t.position;
        float z = Vector3.Dot(d, fwd);
        // Also keeps the divisions by z below away from zero and from negative depths, which would
        // mirror the point into view.
        if (z < 0.1f) return null;
        float w = Input.screenWidth, h = Input.screenHeight;
        float tan = MathF.Tan(view.fieldOfView * MathF.PI / 360f);
        // The inverse of the mapping in Ray, so change the two together. A point outside the view
        // still gets a result, with pixels beyond the window's edges.
        float x = Vector3.Dot(d, right) / z / (tan * w / h), y = Vector3.Dot(d, up) / z / tan;
        return new Vector2((x + 1) * 0.5f * w, (y + 1) * 0.5f * h);
    }

    /// <summary>Where the pointer's ray meets the level plane at height <paramref name="y"/>.</summary>
    Vector3? Ground(Vector2 p, float y = 0)
    {
        var (o, d) = Ray(p);
        // A nearly level ray would meet the plane extremely far away or not at all.
        if (MathF.Abs(d.Y) < 1e-4f) return null;
        // The ray has length 1, so k is in metres: from height 10 with d.Y = -0.5, the plane at 0
        // is met after 20 m. A negative k means the plane is behind the camera.
        float k = (y - o.Y) / d.Y;
        return k > 0 ? o + d * k : null;
    }

    /// <summary>The distance along the road nearest the pointer, when the pointer is over or near the road.</summary>
    float? RoadUnderPointer()
    {
        var p = Input.mousePosition;
        if (OverPanel(p) || Ground(p) is not Vector3 g) return null;
        var geo = Model.Geometry();
        float at = geo.ClosestDistanceTo(g);
        var on = geo.PointAt(at);
        // Compares x and z only, since the pointer's spot is taken at height 0 while the road may
        // be raised. A road 4 m wide is hit up to 6 m from its centre line.
        return Vector2.Distance(new Vector2(on.X, on.Z), new Vector2(g.X, g.Z)) <= Model.Level.roadWidth * 0.5f + 4f ? at : null;
    }

    EditorSelection? PickAt(Vector2 p)
    {
        EditorSelection? best = null;
        // Starting at the pick radius makes it the limit: an item must be strictly nearer than
        // this to be taken at all.
        float bestD = PickRadius;
        foreach (var (what, at) in picture.Pickables)
        {
            if (Project(at) is not Vector2 s) continue;
            float d = Vector2.Distance(s, p);
            // Handles win over what stands beside them.
            if (what.Kind == SelectionKind.Point) d -= 4;
            if (d < bestD)
            {
                bestD = d;
                best = what;
            }
        }
        return best;
    }

    void Mouse()
    {
        var p = Input.mousePosition;
        var delta = p - lastPointer;
        // A press over the panel leaves dragging null, so moving off the panel with the button
        // held never grabs an item.
        if (Input.GetMouseButtonDown(0) && !OverPanel(p))
        {
            downAt = p;
            dragMoved = false;
            dragging = PickAt(p);
            if (dragging is { } picked)
            {
                // Must be set before SelectionAlong, which works from the selection.
                Model.Selection = picked;
                // The play-from mark follows what was picked on the road.
                session.Cursor = SelectionAlong();
            }
            else
            {
                Model.Selection = EditorSelection.None;
                if (RoadUnderPointer() is float at) session.Cursor = at;
            }
        }
        else if (dragging is { } what && Input.GetMouseButton(0))
        {
            if (!dragMoved && Vector2.Distance(p, downAt) >= DragStart) dragMoved = true;
            if (dragMoved) Drag(what, p);
        }
        // Tests the button's state, not the release event, so a drag also ends if the release
        // itself was not seen.
        if (dragging is not null && !Input.GetMouseButton(0))
        {
            // Turns the whole drag into one committed edit. A click that never passed DragStart
            // has no preview of its own to commit.
            if (Model.Previewing) Model.CommitPreview();
            dragging = null;
        }

        bool orbit = Input.GetMouseButton(1) && !Input.GetKey(Key.Shift);
        bool pan = Input.GetMouseButton(2) || (Input.GetMouseButton(1) && Input.GetKey(Key.Shift));
        if (session.View.Runner)
        {
            // Pulling the pointer down goes forward, 100 pixels for 5 m. The value may leave the
            // road here; PlaceCamera clamps it.
            if (orbit || pan) session.View.RunnerAt -= delta.Y * 0.05f;
        }
        else if (orbit) session.View.Orbit(delta.X * 0.3f, -delta.Y * 0.3f);
        else if (pan)
        {
            // Scaled by the camera's distance, so a pan covers more ground per pixel the farther
            // out the view is.
            float k = session.View.Distance * 0.0016f;
            session.View.Pan(-delta.X * k, -delta.Y * k);
        }
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0 && !OverPanel(p))
        {
            // In the free view the factor is a power, so opposite turns cancel: a wheel value of
            // 0.1 gives 0.9 and -0.1 gives 1/0.9.
            if (session.View.Runner) session.View.RunnerAt += wheel * 20f;
            else session.View.Zoom(MathF.Pow(0.9f, wheel * 10f));
        }
    }

    /// <summary>
    /// Each case hands Preview a function that works out the edit from the present pointer
    /// position, or returns null when the pointer's ray meets no ground.
    /// </summary>
    void Drag(EditorSelection what, Vector2 p)
    {
        var level = Model.Level;
        switch (what.Kind)
        {
            case SelectionKind.Point:
            {
                // On the plane at the handle's own height: a drag moves it across, never up or down.
                Model.Preview(() =>
                {
                    float h = level.path[what.Index][1];
                    // The plane lies 0.6 above the path point's stored height; h itself, without
                    // the 0.6, is what goes back into the point.
                    if (Ground(p, h + 0.6f) is not Vector3 g) return null;
                    var to = Model.SnapPoint(new Vector3(g.X, h, g.Z));
                    // Sets the height again, so snapping can never change it.
                    return Model.MovePointEdit(what.Index, to with { Y = h });
                });
                break;
            }
            case SelectionKind.Rotator or SelectionKind.Enemy:
                // Hazards slide along the road to the distance nearest the pointer. Unlike
                // RoadUnderPointer there is no width limit, so the drag goes on when the pointer
                // strays off the road.
                Model.Preview(() => Ground(p) is Vector3 g ? Model.MoveHazardEdit(what, Model.Geometry().ClosestDistanceTo(g)) : null);
                break;
            case SelectionKind.Decoration:
                Model.Preview(() =>
                {
                    var d = level.decorations[what.Index];
                    if (Ground(p, d.y) is not Vector3 g) return null;
                    var to = Model.SnapPoint(new Vector3(g.X, d.y, g.Z));
                    return Model.MoveDecorationEdit(what.Index, to with { Y = d.y });
                });
                break;
        }
    }

    /// <summary>Where a key that adds something puts it: the ground under the pointer, else beside the play-from mark.</summary>
    Vector3 PointerGround()
    {
        var p = Input.mousePosition;
        if (!OverPanel(p) && Ground(p) is Vector3 g) return g;
        return Model.Geometry().PointAt(session.Cursor);
    }

    float PointerAlong() => RoadUnderPointer() ?? session.Cursor;

    /// <summary>The distance along the road whose point shows nearest the middle of the free part of the window; null when none is in front of the camera.</summary>
    public float? RoadInView()
    {
        // Fewer than four path points count as no road, and the callers fall back on their own
        // choice of place.
        if (view is null || Model.Level.path.Count < 4) return null;
        var free = panelLayout?.FreeView() ?? new UiRect(0, 0, Input.screenWidth, Input.screenHeight);
        var centre = free.center;
        var g = Model.Geometry();
        float? best = null;
        float bestD = float.MaxValue;
        // Samples the road every half metre, so the answer is a multiple of 0.5; on a tie the
        // earlier point stays.
        for (float at = 0; at <= g.Length; at += 0.5f)
        {
            if (Project(g.PointAt(at)) is not Vector2 s) continue;
            // The squared distance orders the points the same way and saves a square root for each
            // sample.
            float d = Vector2.DistanceSquared(s, centre);
            if (d < bestD)
            {
                bestD = d;
                best = at;
            }
        }
        return best;
    }

    // ------------------------------------------------------------------ the keys

    bool Down(Key k) => Input.GetKeyDown(k, this);

    void Keys()
    {
        bool ctrl = Input.GetKey(Key.Control), shift = Input.GetKey(Key.Shift);
        var m = Model;
        // Returns after the Ctrl shortcuts, so that Ctrl+Z does not also focus the selection and
        // Ctrl+S does not also move the camera.
        if (ctrl)
        {
            if (Down(Key.Z)) { if (shift) m.Redo(); else m.Undo(); }
            if (Down(Key.Y)) m.Redo();
            if (Down(Key.S)) SavePressed();
            return;
        }
        if (Down(Key.Escape) && !Typing) { LeaveEditor(); return; }
        // With something selected the play starts there, otherwise at the road under the pointer,
        // or at the mark when the pointer is off the road.
        if (Down(Key.P)) { TestPlay(m.Selection.Kind == SelectionKind.None ? PointerAlong() : SelectionAlong()); return; }
        // The new end point takes the height of the last path point, not of the ground under the
        // pointer.
        if (Down(Key.N)) m.AppendPoint(m.SnapPoint(PointerGround() with { Y = m.Level.path[^1][1] }));
        if (Down(Key.I)) m.InsertPoint(PointerAlong());
        if (Down(Key.Delete) || Down(Key.Backspace) || Down(Key.X)) m.DeleteSelected();
        if (Down(Key.PageUp)) Height(0.25f);
        if (Down(Key.PageDown)) Height(-0.25f);
        if (Down(Key.H)) m.AddHazard(LevelEditModel.FanKind, PointerAlong());
        if (Down(Key.B)) m.AddHazard("Movement1", PointerAlong());
        if (Down(Key.K)) m.CycleHazardKind();
        if (Down(Key.J)) { if (shift) m.ChangeReach(-1); else m.ChangeSize(-1); }
        if (Down(Key.L)) { if (shift) m.ChangeReach(1); else m.ChangeSize(1); }
        if (Down(Key.U)) m.ChangeSpeed(-1);
        if (Down(Key.O)) m.ChangeSpeed(1);
        if (Down(Key.F)) m.ChangePhase(shift ? -1 : 1);
        if (Down(Key.R)) m.FlipDirection();
        if (Down(Key.T)) AddDecoration(PointerGround());
        if (Down(Key.C)) NextDecorationKind();
        // C#'s remainder keeps the sign, hence the second round: with 5 themes, Shift+M on theme 0
        // gives -1, then 4.
        if (Down(Key.M)) m.SetTheme(((m.Level.theme + (shift ? -1 : 1)) % Themes.All.Length + Themes.All.Length) % Themes.All.Length);
        if (Down(Key.G)) m.Snap = !m.Snap;
        if (Down(Key.V)) ToggleRunner();
        if (Down(Key.Home)) session.View = EditorSession.Framing(m);
        if (Down(Key.Z)) FocusSelection();
        // The keys below are read as held, straight from Input, so without this, typing a name
        // with W or A in it would move the camera.
        if (Typing) return;
        // Unscaled time keeps the camera's speed independent of Time.timeScale; the rates below
        // are per second.
        float dt = Time.unscaledDeltaTime;
        var v = session.View;
        if (v.Runner)
        {
            if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) v.RunnerAt += 12 * dt;
            if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) v.RunnerAt -= 12 * dt;
            // Clamped before it is copied, so the play-from mark, which follows the runner, stays
            // on the road.
            v.RunnerAt = Math.Clamp(v.RunnerAt, 0, m.Geometry().Length);
            session.Cursor = v.RunnerAt;
            return;
        }
        float turn = 90 * dt, move = v.Distance * 0.8f * dt;
        if (Input.GetKey(Key.Left)) v.Orbit(-turn, 0);
        if (Input.GetKey(Key.Right)) v.Orbit(turn, 0);
        if (Input.GetKey(Key.Up)) v.Orbit(0, turn * 0.5f);
        if (Input.GetKey(Key.Down)) v.Orbit(0, -turn * 0.5f);
        if (Input.GetKey(Key.A)) v.Pan(-move, 0);
        if (Input.GetKey(Key.D)) v.Pan(move, 0);
        if (Input.GetKey(Key.W)) v.Pan(0, move);
        if (Input.GetKey(Key.S)) v.Pan(0, -move);
        // Factors for one frame: at dt = 0.02, Q gives 1.03 and E gives 0.976.
        if (Input.GetKey(Key.Q)) v.Zoom(1 + 1.5f * dt);
        if (Input.GetKey(Key.E)) v.Zoom(1 - 1.2f * dt);
    }

    /// <summary>The camera close on what is picked (the play-from mark when nothing is).</summary>
    void FocusSelection()
    {
        var s = Model.Selection;
        var l = Model.Level;
        var at = s.Kind switch
        {
            SelectionKind.Point => new Vector3(l.path[s.Index][0], l.path[s.Index][1], l.path[s.Index][2]),
            SelectionKind.Decoration => new Vector3(l.decorations[s.Index].x, l.decorations[s.Index].y, l.decorations[s.Index].z),
            _ => Model.Geometry().PointAt(SelectionAlong()),
        };
        var v = session.View;
        // In runner view PlaceCamera ignores Target and Distance, so the focus would have no
        // effect.
        v.Runner = false;
        v.Target = at;
        // Something of about 12 m across, brought into the free part of the window.
        v.Distance = 20;
        v.FitPoints = [at + new Vector3(-6, 0, -6), at + new Vector3(6, 0, -6), at + new Vector3(-6, 0, 6), at + new Vector3(6, 0, 6), at + new Vector3(0, 3, 0)];
    }

    float SelectionAlong()
    {
        var s = Model.Selection;
        var l = Model.Level;
        // A decoration has no place along the road, so it falls to the last case and picking one
        // leaves the play-from mark where it was. A path point is matched with its height taken as
        // 0.
        return s.Kind switch
        {
            SelectionKind.Rotator => l.rotators[s.Index].at,
            SelectionKind.Enemy => l.enemies[s.Index].at,
            SelectionKind.Point => Model.Geometry().ClosestDistanceTo(new Vector3(l.path[s.Index][0], 0, l.path[s.Index][2])),
            _ => session.Cursor,
        };
    }

    /// <summary>The selected point's height or hazard's, or with nothing selected the whole road's.</summary>
    void Height(float dy)
    {
        // Points and the road move by dy itself, while a hazard gets only its sign, one step up or
        // down. A selected decoration is left alone.
        var s = Model.Selection;
        if (s.Kind == SelectionKind.Point) Model.SetPointHeight(s.Index, Model.Level.path[s.Index][1] + dy);
        else if (s.IsHazard) Model.ChangeHeight(Math.Sign(dy));
        else if (s.Kind == SelectionKind.None) Model.RaiseRoad(dy);
    }

    void NextDecorationKind()
    {
        var s = Model.Selection;
        if (s.Kind != SelectionKind.Decoration) return;
        var kinds = Scenes.DecorationBuilders.Kinds.ToArray();
        // Edits a copy, so the level changes only through SetDecoration and not behind the model's
        // back.
        var d = Model.Level.decorations[s.Index].Copy();
        // The last kind wraps to the first. An unknown kind gives index -1, and so also becomes
        // the first.
        d.kind = kinds[(Array.IndexOf(kinds, d.kind) + 1) % kinds.Length];
        Model.SetDecoration(s.Index, d, "decoration kind");
    }

    // ------------------------------------------------------------------ the picture and the panel

    void PlaceCamera()
    {
        var v = session.View;
        // A fit that is asked for waits, frame after frame, until the panel layout can name its
        // free area. The layout must be set whenever a fit is pending.
        if (v.NeedsFit && panelLayout!.FreeView() is { } free)
        {
            float w = Input.screenWidth, h = Input.screenHeight;
            // Fit takes the free area as fractions of the window: a left edge at 300 of 1200
            // pixels becomes 0.25.
            v.Fit(w / h, new UiRect(free.x / w, free.y / h, free.width / w, free.height / h), view!.fieldOfView);
        }
        var t = view!.transform;
        if (v.Runner)
        {
            var g = Model.Geometry();
            // Catches mouse moves past either end, and a road that has become shorter since the
            // last frame.
            v.RunnerAt = Math.Clamp(v.RunnerAt, 0, g.Length);
            var p = g.PointAt(v.RunnerAt);
            t.position = p + EditorView.RunnerBack;
            // Looks towards a spot 5 m along +Z from the road point, whichever way the road turns
            // there.
            t.LookAt(p + new Vector3(0, 0, 5f));
        }
        else
        {
            t.position = v.OrbitEye();
            t.LookAt(v.Target);
        }
        // The fog starts past what the camera looks at, however far out it is.
        float reach = v.Runner ? 20 : v.Distance;
        // For a camera distance of 60, fog runs from 100 to 370; in runner view from 60 to 290.
        view.fogStart = reach + 40;
        view.fogEnd = reach * 2 + 250;
    }

    void Refresh(bool force)
    {
        // Only a definite failure shows a mark; while the verdict is still null, none is drawn.
        var fail = checks.BuiltInFinishes == false ? checks.FailPoint : null;
        // Building the picture is kept to real changes because this runs every frame. Anything new
        // that Build depends on has to be added to this test, or the picture will go stale.
        if (force || Model.Version != shownVersion || Model.Selection != shownSelection || session.Cursor != shownCursor || fail != shownFail)
        {
            shownVersion = Model.Version;
            shownSelection = Model.Selection;
            shownCursor = session.Cursor;
            shownFail = fail;
            picture.Build(Engine, Model, session.Cursor, fail, transform);
            var theme = Themes.Of(Engine, Model.Level.theme);
            view!.skyTop = theme.skyTop;
            view.skyBottom = theme.skyBottom;
            view.fogColor = theme.fog;
        }
        if (originLabel is not null) originLabel.text = OriginText();
        if (statusLabel is not null) statusLabel.text = session.Status;
        if (checksLabel is not null) checksLabel.text = ChecksText(checks);
        if (selectionLabel is not null) selectionLabel.text = SelectionText();
        if (historyLabel is not null)
            historyLabel.text = $"Undo: {Model.UndoName ?? "—"}   Redo: {Model.RedoName ?? "—"}   Snap {(Model.Snap ? "on" : "off")}   {(session.View.Runner ? "Runner view" : "Free view")}";
        // Left alone while the box is being typed in; the finished text reaches the session on the
        // first refresh after the focus is gone.
        if (nameField is not null && !nameField.isFocused) session.Name = nameField.text;
    }

    string OriginText()
    {
        var o = session.Origin;
        // The origin's prefix selects the wording: "level 3" becomes "A copy of level 3", while
        // for "file " the five characters are cut off and only the file's name is shown, without
        // its folders.
        string from = o.StartsWith("level ", StringComparison.Ordinal) ? "A copy of " + o
            : o.StartsWith("file ", StringComparison.Ordinal) ? "From " + Path.GetFileName(o[5..]) : "A new level";
        return $"{from} · {Model.Level.rotators.Count} fans, {Model.Level.enemies.Count} blocks · road {F(Model.Geometry().Length)} m";
    }

    /// <summary>
    /// At most one decimal and always a point, whatever the system's language: 3 gives "3", 2.5
    /// gives "2.5".
    /// </summary>
    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The check panel's lines for a snapshot of the live checks.</summary>
    public static string ChecksText(LiveCheckSnapshot c)
    {
        var lines = new List<string>();
        lines.Add(c.State switch
        {
            LiveCheckState.Waiting or LiveCheckState.Running => "Checks: running…",
            LiveCheckState.Refused => "Checks: the level cannot be loaded",
            LiveCheckState.Done => c.Passes == true ? "Checks: all passed" : "Checks: done, not passed",
            _ => "Checks: waiting for the level",
        });
        // A refused level has nothing further to report, so the reason is the only other line.
        if (c.State == LiveCheckState.Refused)
        {
            lines.Add(c.Reason ?? "");
            return string.Join("\n", lines);
        }
        // The verdicts have three states: null means not known yet and shows as still in progress,
        // never as a failure.
        lines.Add(c.BuiltInFinishes switch
        {
            true => c.Waiting is float w ? $"✓ The built-in player finishes it, waiting {F(w)} s" : "✓ The built-in player finishes it",
            false => c.FailDistance is float d ? $"✗ The built-in player fails at {F(d)} m (marked in red)" : "✗ The built-in player does not finish it",
            null => "… the built-in player is playing",
        });
        if (c.FairWindow == false) lines.Add("✗ A gap is too short to time fairly");
        // A level that is not demanding gets this fixed line in place of the held-press verdict,
        // except while idle.
        if (!c.Demanding && c.State != LiveCheckState.Idle) lines.Add("Held press: allowed before level 3");
        else lines.Add(c.HeldPressFinishes switch
        {
            true => c.HeldPressFrom is float f ? $"✗ One press held from {F(f)} s finishes it" : "✗ One held press finishes it",
            false => "✓ No single held press finishes it",
            null => "… trying held presses",
        });
        // One true result is enough for the line; results that are false or still null add
        // nothing.
        if (c.Demanding && (c.RhythmFinishes == true || c.TapperFinishes == true || c.OneReleaseFinishes == true))
            lines.Add("✗ Blind tapping finishes it");
        lines.Add(c.Figure is float fig ? $"Difficulty: {fig.ToString("0.0", CultureInfo.InvariantCulture)}" : "Difficulty: —");
        return string.Join("\n", lines);
    }

    string SelectionText()
    {
        // The index is used unchecked below, so the selection must always point at an item that is
        // still in the level.
        var s = Model.Selection;
        var l = Model.Level;
        switch (s.Kind)
        {
            case SelectionKind.Point:
            {
                var p = l.path[s.Index];
                return $"{(LevelEditModel.IsAnchor(s.Index) ? "Path point" : "Curve handle")} {s.Index}: x {F(p[0])}, height {F(p[1])}, z {F(p[2])}";
            }
            case SelectionKind.Rotator:
            {
                var r = l.rotators[s.Index];
                return $"Fan at {F(r.at)} m: {r.arms} arms of {F(r.armLength)}, height {F(r.height)}, speed {F(r.rotationSpeed)}, phase {F(r.startAngle)}°, {(r.clockwise ? "clockwise" : "anticlockwise")}";
            }
            case SelectionKind.Enemy:
            {
                var e = l.enemies[s.Index];
                // The two turning movers keep their phase as an angle in degrees; the others show
                // their start value, without a unit.
                string phase = e.mover is "animrotate" or "PlayerRotate" ? F(e.angle) + "°" : F(e.start);
                string kind = e.mover is "animrotate" or "PlayerRotate" ? "Turning bar" : e.mover == "playerController" ? "Patrol" : "Shuttle";
                return $"{kind} ({e.mover}) at {F(e.at)} m: size {F(e.size)}, reach {F(e.span)}, height {F(e.height)}, speed {F(e.speed)}, phase {phase}";
            }
            case SelectionKind.Decoration:
            {
                var d = l.decorations[s.Index];
                return $"Decoration {d.kind} at {F(d.x)}, {F(d.z)}, scale {F(d.scale)}";
            }
            default:
                return $"Nothing selected · theme {l.theme} · play from {F(session.Cursor)} m";
        }
    }
}
