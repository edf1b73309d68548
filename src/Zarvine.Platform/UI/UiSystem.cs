using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// The UI's pointer handling, run by the engine every frame: lays out the canvases, finds the topmost
/// raycast target under the pointer, presses buttons (a click is a release over the button that took
/// the press), hands drags to scroll views and scroll bars, sends the wheel to the scroll view under
/// the pointer, and types into the focused text input. The keyboard reaches the buttons too: Tab moves
/// the focus over the buttons a click could reach, the arrow keys move a shown focus to the nearest button
/// in their direction, Enter presses the focused one or else the primary one shown. The pad's steps (see
/// <see cref="PadMapper"/>) move the focus the same way and its bottom button presses it. No window is
/// needed, so tests click through it.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    /// <summary>Pointer travel, in reference pixels, after which a press on a scroll view becomes a drag.</summary>
    public const float DragThreshold = 12f;

    readonly List<Canvas> canvases = new();
    readonly List<Target> targets = new();
    readonly List<ScrollRect> scrollRects = new();
    readonly List<KeyPanel> keyPanels = new();
    readonly Collector collector;
    // Who the keys of this frame belong to, fixed before any component reads them: a panel that closes
    // on a key does not pass that same key to what it uncovers.
    KeyPanel? keyOwner;
    bool fieldHasKeys;

    Button? pressed;
    // A shown button that is not interactable, held down: its refusal is told on release.
    Button? refused;
    ScrollRect? dragScroll;
    Scrollbar? dragBar;
    Slider? dragSlider;
    GameObject? pressedTarget;
    Vector2 pressPos, lastPos;
    bool dragging;
    InputField? focused;
    Button? hovered;
    Button? selected;
    readonly List<Button> reachable = new();
    int laidOutVersion = -1;
    Vector2 laidOutScreen;

    public UiSystem()
    {
        collector = new Collector(this);
        both = new Both(collector, fit);
    }

    /// <summary>Adds the UI system to an engine unless it has one; returns the engine's.</summary>
    public static UiSystem Ensure(Engine engine)
    {
        var s = engine.GetSystem<UiSystem>();
        if (s is not null) return s;
        s = new UiSystem();
        engine.AddSystem(s);
        return s;
    }

    /// <summary>The active root canvases, in drawing order (lowest sorting order first), as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The text input that has the keyboard, if any.</summary>
    public InputField? Focused => focused;

    /// <summary>The topmost key panel shown this frame: the keys are its own (null when none is shown).</summary>
    public KeyPanel? KeyOwner => keyOwner;

    /// <summary>
    /// True when this frame's key presses reach <paramref name="reader"/>: no text input had the keyboard,
    /// and the reader sits in the topmost key panel shown or answers for it (or no key panel is shown).
    /// </summary>
    public bool KeysReach(Component reader)
    {
        if (fieldHasKeys) return false;
        var top = keyOwner;
        if (top is null || reader == top || reader == top.handler) return true;
        for (var t = reader.transform; t is not null; t = t.parent)
            if (t == top.transform) return true;
        return false;
    }

    /// <summary>The button the pointer is holding down, if any.</summary>
    public Button? Pressed => pressed;

    /// <summary>The button under the pointer that a click would press, if any.</summary>
    public Button? Hovered => hovered;

    /// <summary>The button with the keyboard focus (moved by Tab, pressed by Enter) while it can still be pressed.</summary>
    public Button? Selected => selected is not null && selected.isActiveAndEnabled && selected.interactable ? selected : null;

    /// <summary>How many clicks the pointer produced since the engine started (tests and reports).</summary>
    public int ClickCount { get; private set; }

    readonly struct Target(GameObject go, UiRect rect, Canvas canvas)
    {
        public readonly GameObject go = go;
        public readonly UiRect rect = rect;
        public readonly Canvas canvas = canvas;
    }

    public void BeforeUpdate(Engine engine)
    {
        LayoutAll(engine);
        var input = engine.Input;
        input.keyGate = this;
        keyOwner = keyPanels.Count > 0 ? keyPanels[^1] : null;
        fieldHasKeys = focused is not null && focused.isActiveAndEnabled && focused.interactable;
        float dt = engine.Time.unscaledDeltaTime;
        var pointer = input.mousePosition;

        if (input.pointerDown) PointerDown(pointer);
        else if (input.pointerHeld && dragSlider is not null) dragSlider.PointAt(pointer);
        else if (input.pointerHeld && (pressed is not null || dragScroll is not null || dragBar is not null)) PointerMove(pointer, dt);
        if (input.pointerUp) PointerUp(pointer);

        float wheel = input.GetAxis("Mouse ScrollWheel");
        // The wheel over a slider moves it, one step a notch; elsewhere it scrolls.
        if (wheel != 0 && SliderAt(pointer) is { } wheeled) wheeled.Step(MathF.Sign(wheel));
        else if (wheel != 0)
        {
            var sr = ScrollRectAt(pointer);
            sr?.ScrollBy(new Vector2(0, -wheel * 10f * sr.scrollSensitivity));
            if (sr is not null) sr.velocity = Vector2.Zero;
        }

        for (int i = 0; i < scrollRects.Count; i++) scrollRects[i].Coast(dt);

        Hover(pointer);
        // The pad's steps first: a sideways one handed to a focused slider is a key press by the time the keys are read.
        PadSteps(engine, input);
        // While a text input has the keyboard, Enter ends the typing instead of pressing a button.
        if (focused is null)
        {
            ButtonKeys(input);
            ArrowKeys(engine, input);
        }

        if (focused is not null)
        {
            if (!focused.isActiveAndEnabled || !focused.interactable) Unfocus();
            else
            {
                var typed = input.inputString;
                if (typed.Length > 0) focused.Type(typed);
                if (input.GetKeyDown(Key.Backspace)) focused.Backspace();
                if (input.GetKeyDown(Key.Left)) focused.MoveCaret(-1);
                if (input.GetKeyDown(Key.Right)) focused.MoveCaret(1);
                if (input.GetKeyDown(Key.Home)) focused.MoveCaret(-100000);
                if (input.GetKeyDown(Key.End)) focused.MoveCaret(100000);
                if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) Unfocus();
            }
        }
    }

    public void AfterLateUpdate(Engine engine)
    {
        LayoutAll(engine);
        // Scroll bars moved by game code this frame move their views; then the final placement for drawing.
        bool moved = false;
        for (int i = 0; i < scrollRects.Count; i++)
        {
            var sr = scrollRects[i];
            sr.ClampToBounds();
            sr.SyncBars();
            moved = true;
        }
        if (moved) LayoutAll(engine);
        for (int i = 0; i < scrollRects.Count; i++)
        {
            var sr = scrollRects[i];
            if (sr.horizontalScrollbar is not null) sr.horizontalScrollbar.PlaceHandle();
            if (sr.verticalScrollbar is not null) sr.verticalScrollbar.PlaceHandle();
        }
        if (moved) LayoutAll(engine);
    }

    void PointerDown(Vector2 pointer)
    {
        ReleaseAll();
        var hit = TargetAt(pointer);
        pressPos = lastPos = pointer;
        pressedTarget = hit;
        if (hit is null)
        {
            Unfocus();
            return;
        }
        var slider = hit.GetComponentInParent<Slider>();
        if (slider is not null && slider.isActiveAndEnabled && slider.interactable)
        {
            // A press on a bar takes its value at once and gives it the focus, so the arrows go on from there.
            dragSlider = slider;
            selected = slider.GetComponent<Button>() ?? selected;
            slider.PointAt(pointer);
            Unfocus();
            return;
        }
        var button = hit.GetComponentInParent<Button>();
        if (button is not null && button.isActiveAndEnabled && button.interactable)
        {
            pressed = button;
            button.isPressedVisual = true;
        }
        else if (button is not null && button.isActiveAndEnabled) refused = button;
        dragBar = hit.GetComponentInParent<Scrollbar>();
        if (dragBar is not null && (!dragBar.isActiveAndEnabled || !dragBar.interactable)) dragBar = null;
        dragScroll = dragBar is null ? hit.GetComponentInParent<ScrollRect>() : null;
        if (dragScroll is not null && !dragScroll.isActiveAndEnabled) dragScroll = null;
        if (dragScroll is not null) dragScroll.velocity = Vector2.Zero;

        var field = hit.GetComponentInParent<InputField>();
        if (field is not null && field.isActiveAndEnabled && field.interactable)
        {
            if (focused != field)
            {
                Unfocus();
                focused = field;
                field.ActivateInputField();
            }
        }
        else Unfocus();
    }

    void PointerMove(Vector2 pointer, float dt)
    {
        var canvas = pressedTarget?.GetComponent<RectTransform>()?.canvas;
        float scale = canvas?.scaleFactor ?? 1f;
        if (scale <= 0) scale = 1f;
        if (!dragging && (dragScroll is not null || dragBar is not null)
            && Vector2.Distance(pointer, pressPos) / scale > DragThreshold)
        {
            // The press turns into a drag: the button under it no longer clicks.
            dragging = true;
            if (pressed is not null) pressed.isPressedVisual = false;
            pressed = null;
            if (dragScroll is not null) dragScroll.dragging = true;
        }
        if (pressed is not null)
            pressed.isPressedVisual = TargetAt(pointer)?.GetComponentInParent<Button>() == pressed;
        if (dragging)
        {
            var delta = (pointer - lastPos) / scale;
            if (dragScroll is not null) dragScroll.Drag(delta, dt);
            else dragBar?.Drag(delta);
        }
        lastPos = pointer;
    }

    void PointerUp(Vector2 pointer)
    {
        var button = pressed;
        if (button is not null && !dragging)
        {
            var hit = TargetAt(pointer);
            if (hit is not null && hit.GetComponentInParent<Button>() == button && button.Press()) ClickCount++;
        }
        if (refused is { } r && !dragging && TargetAt(pointer)?.GetComponentInParent<Button>() == r && r.isActiveAndEnabled && !r.interactable)
            r.onRefused.Invoke();
        ReleaseAll();
    }

    void ReleaseAll()
    {
        if (pressed is not null) pressed.isPressedVisual = false;
        if (dragScroll is not null) dragScroll.dragging = false;
        pressed = null;
        refused = null;
        dragScroll = null;
        dragBar = null;
        dragSlider = null;
        pressedTarget = null;
        dragging = false;
    }

    void Hover(Vector2 pointer)
    {
        Button? now = null;
        if (pressed is null && !dragging)
        {
            var b = TargetAt(pointer)?.GetComponentInParent<Button>();
            if (b is not null && b.isActiveAndEnabled && b.interactable) now = b;
        }
        if (now == hovered) return;
        if (hovered is not null) hovered.isHovered = false;
        hovered = now;
        if (now is not null) now.isHovered = true;
    }

    void ButtonKeys(InputState input)
    {
        // A focused slider takes Left and Right.
        if (Selected?.GetComponent<Slider>() is { } s && s.isActiveAndEnabled && s.interactable)
        {
            if (input.GetKeyDown(Key.Left)) s.Step(-1);
            if (input.GetKeyDown(Key.Right)) s.Step(1);
        }
        bool tab = input.GetKeyDown(Key.Tab), enter = input.GetKeyDown(Key.Enter);
        if (!tab && !enter) return;
        var list = ReachableButtons();
        if (tab)
        {
            if (list.Count == 0) return;
            int at = Selected is null ? -1 : list.IndexOf(selected!);
            selected = list[(at + 1) % list.Count];
            return;
        }
        var target = Selected is not null && list.Contains(selected!) ? selected : null;
        // No focus: the primary button drawn on top.
        for (int i = targets.Count - 1; target is null && i >= 0; i--)
            if (targets[i].go.GetComponent<Button>() is { primary: true } b && list.Contains(b)) target = b;
        if (target is not null && target.Press()) ClickCount++;
    }

    static readonly Key[] Arrows = { Key.Up, Key.Down, Key.Left, Key.Right };

    static bool Sideways(Key k) => k is Key.Left or Key.Right;

    // With a focus shown, an arrow moves it, and nothing else acts on that press (a list would scroll
    // under it); a control that reads Left and Right itself keeps those.
    void ArrowKeys(Engine engine, InputState input)
    {
        for (int i = 0; i < Arrows.Length; i++)
        {
            var k = Arrows[i];
            if (!input.GetKeyDown(k) || Selected is not { } from) continue;
            if (Sideways(k) && from.readsSideKeys) continue;
            input.Consume(k);
            MoveFocus(engine, from, k);
        }
    }

    void PadSteps(Engine engine, InputState input)
    {
        if (input.padSubmit)
        {
            if (Selected is { } b && b.Press()) ClickCount++;
            return;
        }
        if (input.padStep is null && !input.padWantsFocus) return;
        if (focused is not null) Unfocus();
        if (Selected is not { } from)
        {
            var list = ReachableButtons();
            var first = DefaultFocus(list);
            selected = first;
            if (first is not null) Reveal(first);
            return;
        }
        if (input.padStep is not { } k) return;
        if (Sideways(k) && from.readsSideKeys) input.Give(k);
        else MoveFocus(engine, from, k);
    }

    // Where the focus starts: the primary button drawn on top, else the first in reading order.
    Button? DefaultFocus(List<Button> list)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i].go.GetComponent<Button>() is { primary: true } b && list.Contains(b)) return b;
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// Moves the focus from <paramref name="from"/> to the nearest reachable button in the direction of
    /// <paramref name="arrow"/>. Inside a scrolled list the list scrolls on when the next row is still out
    /// of view, and the button reached is scrolled wholly into view.
    /// </summary>
    void MoveFocus(Engine engine, Button from, Key arrow)
    {
        var list = ReachableButtons();
        var next = Nearest(from, arrow, list);
        var sr = ScrollOf(from);
        if (sr is not null && (next is null || ScrollOf(next) != sr))
        {
            // The list scrolls on, most of a view at a time, until a button of its own comes into view
            // that way (past locked rows too); when none does, it goes back to where it was.
            var dir = Direction(arrow);
            var view = sr.ViewRect?.canvasRect;
            float step = MathF.Max(StepOf(from), 0.8f * (dir.X != 0 ? view?.width ?? 0 : view?.height ?? 0));
            var travelled = Vector2.Zero;
            Button? inList = null;
            while (inList is null)
            {
                var moved = sr.ScrollBy(-dir * step);
                if (moved == Vector2.Zero) break;
                travelled += moved;
                LayoutAll(engine);
                list = ReachableButtons();
                inList = Nearest(from, arrow, list, sr);
            }
            if (inList is not null) next = inList;
            else if (travelled != Vector2.Zero)
            {
                sr.ScrollBy(-travelled);
                LayoutAll(engine);
                list = ReachableButtons();
                next = Nearest(from, arrow, list);
            }
        }
        if (next is null) return;
        selected = next;
        Reveal(next);
    }

    static Vector2 Direction(Key arrow) => arrow switch
    {
        Key.Up => new Vector2(0, 1),
        Key.Down => new Vector2(0, -1),
        Key.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    static float StepOf(Button b)
    {
        var rt = b.GetComponent<RectTransform>();
        return rt is null ? 100f : MathF.Max(rt.canvasRect.height, 40f) * 1.1f;
    }

    static ScrollRect? ScrollOf(Button b)
    {
        var sr = b.GetComponentInParent<ScrollRect>();
        return sr is not null && sr.isActiveAndEnabled ? sr : null;
    }

    /// <summary>
    /// The reachable button nearest <paramref name="from"/> in the direction of <paramref name="arrow"/> (null when none lies
    /// that way), only among those in the list <paramref name="within"/> when one is given.
    /// </summary>
    public Button? Nearest(Button from, Key arrow, List<Button> list, ScrollRect? within = null)
    {
        var d = Direction(arrow);
        var c0 = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b == from || (within is not null && ScrollOf(b) != within)) continue;
            var v = Centre(b) - c0;
            float along = Vector2.Dot(v, d);
            if (along < 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // Straight ahead beats nearer but off to the side; outside the 45° cone only when nothing is in it.
            float score = along + across * 2.5f + (across > along ? 1e6f : 0);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    // A button partly out of its list's view is scrolled in, with a little room for the focus ring.
    static void Reveal(Button b)
    {
        var sr = ScrollOf(b);
        var rt = b.GetComponent<RectTransform>();
        var view = sr?.ViewRect;
        if (sr is null || rt is null || view is null) return;
        var r = rt.canvasRect;
        var v = view.canvasRect;
        const float Room = 40f;
        float dy = r.y - Room < v.y ? v.y - (r.y - Room) : r.yMax + Room > v.yMax ? v.yMax - (r.yMax + Room) : 0;
        float dx = r.x - Room < v.x ? v.x - (r.x - Room) : r.xMax + Room > v.xMax ? v.xMax - (r.xMax + Room) : 0;
        if (dx != 0 || dy != 0) sr.ScrollBy(new Vector2(dx, dy));
    }

    /// <summary>
    /// The buttons a click could press now: shown, interactable and not covered at their centre by
    /// anything else, in reading order (top to bottom, then left to right).
    /// </summary>
    public List<Button> ReachableButtons()
    {
        reachable.Clear();
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            var b = t.go.GetComponent<Button>();
            if (b is null || !b.isActiveAndEnabled || !b.interactable || t.rect.width < 1 || t.rect.height < 1) continue;
            var hit = TargetAt(t.rect.center * t.canvas.scaleFactor);
            if (hit is null || hit.GetComponentInParent<Button>() != b) continue;
            reachable.Add(b);
        }
        reachable.Sort((a, b) =>
        {
            var ra = Centre(a);
            var rb = Centre(b);
            // Rows: centres within a few pixels of each other read as one line.
            if (MathF.Abs(ra.Y - rb.Y) > 8) return rb.Y.CompareTo(ra.Y);
            return ra.X.CompareTo(rb.X);
        });
        return reachable;
    }

    static Vector2 Centre(Button b)
    {
        var rt = b.GetComponent<RectTransform>();
        if (rt?.canvas is null) return Vector2.Zero;
        return rt.canvasRect.center * rt.canvas.scaleFactor;
    }

    /// <summary>Gives a button the keyboard focus (as Tab reaching it would); null clears it.</summary>
    public void Select(Button? button) => selected = button;

    /// <summary>Gives a text input the keyboard (as a click on it would).</summary>
    public void Focus(InputField field)
    {
        if (focused == field || !field.isActiveAndEnabled || !field.interactable) return;
        Unfocus();
        focused = field;
        field.ActivateInputField();
    }

    void Unfocus()
    {
        var f = focused;
        focused = null;
        f?.DeactivateInputField();
    }

    /// <summary>The topmost raycast target under a window-pixel point (origin bottom-left), as of the last layout.</summary>
    public GameObject? TargetAt(Vector2 windowPixels)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            float s = t.canvas.scaleFactor;
            if (t.go.activeInHierarchy && t.rect.Contains(windowPixels / s)) return t.go;
        }
        return null;
    }

    Slider? SliderAt(Vector2 windowPixels)
    {
        var s = TargetAt(windowPixels)?.GetComponentInParent<Slider>();
        return s is not null && s.isActiveAndEnabled && s.interactable ? s : null;
    }

    ScrollRect? ScrollRectAt(Vector2 windowPixels)
    {
        var hit = TargetAt(windowPixels);
        var sr = hit?.GetComponentInParent<ScrollRect>();
        return sr is not null && sr.isActiveAndEnabled ? sr : null;
    }

    /// <summary>Lays out every active canvas for the engine's screen and gathers the raycast targets.</summary>
    public void LayoutAll(Engine engine)
    {
        canvases.Clear();
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i].transform);
        // Stable insertion sort by sorting order; scene order breaks ties.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        targets.Clear();
        scrollRects.Clear();
        keyPanels.Clear();
        var screen = new Vector2(engine.Input.screenWidth, engine.Input.screenHeight);
        // Hidden rows of a long list are placed again only after the tree or the window changed.
        bool all = engine.treeVersion != laidOutVersion || screen != laidOutScreen;
        laidOutVersion = engine.treeVersion;
        laidOutScreen = screen;
        fit.bannerTop = 0;
        if (uiScale > 1f)
            foreach (var b in engine.Ads.Banners)
                if (b.IsOnScreen) fit.bannerTop = MathF.Max(fit.bannerTop, engine.Ads.BannerRect(b).yMax);
        var key = (screen, uiScale, engine.treeVersion, fit.bannerTop);
        float s = uiScale <= 1f ? (uiScale > 0 ? uiScale : 1f) : fittedScale > 0 && fittedKey.screen == screen && fittedKey.asked == uiScale ? fittedScale : uiScale;
        fit.BeginAll();
        for (int i = 0; i < canvases.Count; i++)
        {
            collector.Begin(canvases[i]);
            fit.Begin(canvases[i]);
            // A new size moves every part: the rows out of view are placed again too.
            UiLayout.Layout(canvases[i], screen, s > 1f ? both : collector, all || s != canvases[i].uiScale, s);
        }
        if (s > 1f && !fit.Fits || s < uiScale && key != fittedKey)
        {
            // Larger than fits, or something changed since it was fitted: fit again, and lay out once more at that size.
            s = Fit(screen);
            fittedKey = key;
            targets.Clear();
            scrollRects.Clear();
            keyPanels.Clear();
            for (int i = 0; i < canvases.Count; i++)
            {
                collector.Begin(canvases[i]);
                UiLayout.Layout(canvases[i], screen, collector, true, s);
            }
        }
        for (int i = 0; i < scrollRects.Count; i++) scrollRects[i].LaidOut();
    }

    /// <summary>
    /// The size of the interface the player asked for (1 as designed). Below 1 it is taken as it is; above,
    /// the screen grows only as far as nothing it draws leaves the window or goes under the banner, and no
    /// two of its pictures, buttons and texts come to overlap that did not as designed. Every canvas of the screen
    /// takes the same size.
    /// </summary>
    public float uiScale = 1f;

    readonly UiFit fit = new();
    readonly Both both;
    (Vector2 screen, float asked, int tree, float banner) fittedKey;
    float fittedScale;

    /// <summary>The largest size from 1 up to the one asked at which the screen fits the window, to a hundredth.</summary>
    float Fit(Vector2 screen)
    {
        float lo = 1f, hi = uiScale;
        // What lies outside or overlaps as designed stays out of the measure (parked panels, a label on its button).
        fit.Record();
        LayoutFor(screen, 1f);
        if (Fits(screen, hi)) lo = hi;
        else
            while (hi - lo > 0.01f)
            {
                float mid = (lo + hi) / 2;
                if (Fits(screen, mid)) lo = mid;
                else hi = mid;
            }
        fittedScale = lo;
        return lo;
    }

    bool Fits(Vector2 screen, float scale)
    {
        fit.BeginAll();
        LayoutFor(screen, scale);
        return fit.Fits && fit.NoNewOverlap();
    }

    void LayoutFor(Vector2 screen, float scale)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            fit.Begin(canvases[i]);
            UiLayout.Layout(canvases[i], screen, fit, true, scale);
        }
        fit.EndRecord();
    }

    sealed class Both(IUiVisitor a, IUiVisitor b) : IUiVisitor
    {
        public void Enter(GameObject go, RectTransform? rt, UiRect rect, Vector2 scale)
        {
            a.Enter(go, rt, rect, scale);
            b.Enter(go, rt, rect, scale);
        }

        public void Exit(GameObject go)
        {
            a.Exit(go);
            b.Exit(go);
        }
    }

    void FindCanvases(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchyCache || go.destroyed) return;
        var c = go.GetComponent<Canvas>();
        if (c is not null && c.enabled)
        {
            canvases.Add(c);
            return;
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) FindCanvases(kids[i]);
    }

    sealed class Collector(UiSystem ui) : IUiVisitor
    {
        readonly List<UiRect> clips = new();
        readonly List<GameObject> clipOwners = new();
        Canvas canvas = null!;

        public void Begin(Canvas c)
        {
            canvas = c;
            clips.Clear();
            clipOwners.Clear();
        }

        public void Enter(GameObject go, RectTransform? rt, UiRect rect, Vector2 scale)
        {
            var clip = clips.Count > 0 ? clips[^1] : new UiRect(-1e9f, -1e9f, 2e9f, 2e9f);
            var comps = go.components;
            bool target = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.enabled || c.destroyed) continue;
                switch (c)
                {
                    case Image img when img.raycastTarget: target = true; break;
                    case Text txt when txt.raycastTarget: target = true; break;
                    case ScrollRect sr: ui.scrollRects.Add(sr); break;
                    case KeyPanel kp: ui.keyPanels.Add(kp); break;
                    case Mask:
                        clips.Add(clip.Intersect(rect));
                        clipOwners.Add(go);
                        break;
                }
            }
            if (target && rt is not null) ui.targets.Add(new Target(go, rect.Intersect(clip), canvas));
        }

        public void Exit(GameObject go)
        {
            if (clipOwners.Count > 0 && clipOwners[^1] == go)
            {
                clips.RemoveAt(clips.Count - 1);
                clipOwners.RemoveAt(clipOwners.Count - 1);
            }
        }
    }
}
