using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Zarvine.Platform.Ads;

namespace Zarvine.Platform;

/// <summary>
/// One game world: objects, components, clock, input, scenes, saved state and services. Each frame runs
/// input poll → Start → FixedUpdate (0.02 s steps, then triggers) → Update → due calls and routines →
/// LateUpdate; the host draws; <see cref="EndFrame"/> then destroys what was asked and performs a scene load.
/// </summary>
public sealed class Engine : IDisposable
{
    [Flags]
    enum Overrides { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    static readonly Dictionary<Type, Overrides> OverrideCache = new();

    // The engine whose game code runs on this thread: what the game's static lookups resolve through.
    [ThreadStatic] static Engine? current;
    [ThreadStatic] static int entered;

    readonly Dictionary<Type, object> shared = new();

    readonly List<GameObject> roots = new();
    readonly HashSet<GameObject> keptAlive = new();
    readonly List<Component> all = new();
    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, double at)> delayedDestroys = new();
    readonly List<IEngineSystem> systems = new();
    readonly List<IInputOverlay> overlays = new();
    List<Component>? buildDeferred;
    // Bumped by every change to the object tree (parents, active flags, components): the UI pass lays out
    // everything again after one, and may skip hidden parts of a tree that stood still.
    internal int treeVersion;
    internal long poseClock;
    double fixedAccumulator;
    bool compactNeeded;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Prefs = options.Prefs ?? PrefStore.InMemory();
        Device = options.Device ?? new DeviceServices();
        Device.Bind(this);
        Assets = new Assets(options.AssetsRoot ?? Platform.Assets.LocateRoot());
        DataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "zarvine-memory");
        Random = new GameRandom(options.Seed);
        Time = new Time();
        Input = new InputState();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this) { Catalog = options.Catalog };
        Physics = new PhysicsWorld(this);
        Audio = new Mixer(Log);
        AddSystem(Audio);
        Ads = new AdPlatform(this, options.Seed);
        AddSystem(Ads);
        AddOverlay(Ads);
        Assets.AddSource(new AudioAssetSource(Assets.Root, Audio));
        // A new engine is the current one, unless it was made by code another engine is running.
        if (entered == 0) current = this;
    }

    public Time Time { get; }
    public InputState Input { get; }
    public Log Log { get; }
    /// <summary>The saved game the game reads and writes: the player's, or a copy in memory for a while (<see cref="UsePrefs"/>).</summary>
    public PrefStore Prefs { get; private set; }

    PrefStore? kept;

    /// <summary>
    /// Plays on <paramref name="stand"/> in place of the saved game until <see cref="RestorePrefs"/>: what is
    /// played meanwhile (a practice run) writes nothing the player keeps. The saved game stays open.
    /// </summary>
    public void UsePrefs(PrefStore stand)
    {
        kept ??= Prefs;
        if (Prefs != kept) Prefs.Dispose();
        Prefs = stand;
    }

    /// <summary>Back to the saved game after <see cref="UsePrefs"/>; nothing when it is already in use.</summary>
    public void RestorePrefs()
    {
        if (kept is null) return;
        Prefs.Dispose();
        Prefs = kept;
        kept = null;
    }

    /// <summary>
    /// Steps the host runs at once after this step, before it draws again: a practice run catching up to its
    /// checkpoint. Each is a whole 1/60 s step with its end of frame; the host's own steps come after.
    /// </summary>
    public int StepsOwed { get; set; }
    public DeviceServices Device { get; }
    public Assets Assets { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public Mixer Audio { get; }

    /// <summary>The simulated ad networks; a full-screen ad takes the input and holds the game's clock.</summary>
    public AdPlatform Ads { get; }

    /// <summary>The player's data folder (saved state, imported songs, log).</summary>
    public string DataPath { get; }

    /// <summary>The first exception that escaped game code; the host stops with an error once it is set.</summary>
    public Exception? Fault { get; private set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Bumped by every change to the object tree (parents, order, active flags, components added, removed, switched on or off); poses do not count.</summary>
    public int TreeVersion => treeVersion;

    /// <summary>The clock of <see cref="Transform.poseStamp"/>: a world pose worked out now holds while no transform up its chain has a stamp above this.</summary>
    public long PoseClock => poseClock;

    /// <summary>
    /// The engine running game code on this thread: the one inside a frame, a scene build, a press or a
    /// new component's wake; outside them, the last one that ran or was made here. Null on a thread no
    /// engine used.
    /// </summary>
    public static Engine? Current => current;

    /// <summary>
    /// Makes this engine the calling thread's current one, as making it on this thread would have: for a
    /// host that made the engine on a helper thread while it opened its window.
    /// </summary>
    public void AdoptOnThisThread()
    {
        if (entered == 0) current = this;
    }

    /// <summary>
    /// This engine's one instance of <typeparamref name="T"/>: state the game shares between its
    /// components (static-looking flags, manager references), fresh for every engine.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        if (!shared.TryGetValue(typeof(T), out var s)) shared[typeof(T)] = s = new T();
        return (T)s;
    }

    /// <summary>
    /// Makes this the current engine while it runs code. Inside another engine's code the outer one comes
    /// back when the scope ends; at the outermost level this one stays current.
    /// </summary>
    public Scope Enter()
    {
        var before = current;
        current = this;
        entered++;
        return new Scope(before);
    }

    public readonly struct Scope : IDisposable
    {
        readonly Engine? before;
        internal Scope(Engine? before) => this.before = before;
        public void Dispose()
        {
            entered--;
            if (entered > 0) current = before;
        }
    }

    public void AddSystem(IEngineSystem system) => systems.Add(system);

    public void RemoveSystem(IEngineSystem system) => systems.Remove(system);

    /// <summary>Puts a full-screen layer over the game's input, above the ones added before it.</summary>
    public void AddOverlay(IInputOverlay overlay) => overlays.Add(overlay);

    /// <summary>True while a full-screen layer covers the game: nothing under it can be pressed.</summary>
    public bool Covered
    {
        get
        {
            foreach (var o in overlays)
                if (o.Covers) return true;
            return false;
        }
    }

    // The topmost layer takes the input first; each passes on what the ones below may see.
    InputFrame ThroughOverlays(in InputFrame input)
    {
        var seen = input;
        for (int i = overlays.Count - 1; i >= 0; i--) seen = overlays[i].Filter(seen);
        return seen;
    }

    /// <summary>
    /// The built-in player, when one plays. It sets the finger before every frame the engine runs, so
    /// whichever host drives the engine (window, headless, a check) it plays the same way.
    /// </summary>
    public IAutoPilot? AutoPilot { get; set; }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of game logic, <paramref name="realDelta"/> seconds after the previous one.</summary>
    public void Frame(float realDelta, in InputFrame input) => Frame(realDelta, MathF.Min(realDelta, Time.MaxDeltaTime), input);

    /// <summary>Runs one step of game logic: <paramref name="gameStep"/> seconds of game time (before the time scale), <paramref name="realDelta"/> of wall time.</summary>
    public void Frame(float realDelta, float gameStep, in InputFrame input)
    {
        using var _ = Enter();
        // The built-in player fills the input a finger would; a full-screen layer then takes it all.
        var padded = MapPad(input, realDelta);
        if (AutoPilot is null) Input.Poll(ThroughOverlays(padded));
        else
        {
            var played = padded;
            AutoPilot.BeforeFrame(this, ref played);
            Input.Poll(ThroughOverlays(played));
        }
        Time.Advance(realDelta, gameStep);
        RunStarts();

        fixedAccumulator += Time.deltaTime;
        float step = Time.fixedDeltaTime;
        while (fixedAccumulator >= step - 1e-7)
        {
            fixedAccumulator -= step;
            Time.inFixedStep = true;
            try
            {
                RunList(fixedUpdaters, static c => c.FixedUpdate());
                Physics.Step(step);
            }
            finally
            {
                Time.inFixedStep = false;
            }
        }

        RunSystems(before: true);
        RunList(updaters, static c => c.Update());
        Scheduler.RunDue();
        RunList(lateUpdaters, static c => c.LateUpdate());
        RunSystems(before: false);
    }

    // The pad as the game understands it: a finger, the back key, focus steps (see PadMapper).
    InputFrame MapPad(in InputFrame input, float realDelta)
    {
        var ui = GetSystem<UiSystem>();
        var spot = PadMapper.FingerSpot(Input.screenWidth, Input.screenHeight, Ads);
        var mapped = Input.pad.Map(Input, input, realDelta, ui, spot);
        // Under a full-screen layer the pad's buttons are the layer's, as the keys are: its back (the
        // right face button, now the back key) reaches the layer, nothing reaches the game.
        if (Covered) Input.HidePad(ref mapped);
        return mapped;
    }

    /// <summary>End of the frame, after drawing: deferred destroys, then a pending scene load.</summary>
    public void EndFrame()
    {
        using var _ = Enter();
        double now = Time.GameTimeExact;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].at > now) continue;
            destroyQueue.Add(delayedDestroys[i].obj);
            delayedDestroys.RemoveAt(i);
        }
        FlushDestroys();
        Scenes.EndFrame();
        FlushDestroys();
        if (compactNeeded) Compact();
    }

    void RunStarts()
    {
        // Components enabled since last frame start now; ones created by a Start wait for the next frame.
        if (startQueue.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            c.startQueued = false;
            if (c.started || c.destroyed || !c.isActiveAndEnabled) continue;
            c.started = true;
            RunGuarded(c, static (x, _) => x.Start(), null);
        }
        startBatch.Clear();
    }

    void RunList(List<Component> list, Action<Component> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || c.destroyed || !c.enabled || !c.gameObject.activeInHierarchyCache) continue;
            try
            {
                call(c);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportException(e, c.ToString());
            }
        }
    }

    internal void RunGuarded(Component c, Action<Component, object?> call, object? arg)
    {
        try
        {
            call(c, arg);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportException(e, c.ToString());
        }
    }

    void RunSystems(bool before)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                if (before) s.BeforeUpdate(this);
                else s.AfterLateUpdate(this);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportException(e, s.GetType().Name);
            }
        }
    }

    internal void ReportException(Exception e, string where)
    {
        Log.Error($"Unhandled exception in {where}: {e}");
        Fault ??= e;
    }

    // ---------------------------------------------------------------- objects and components

    internal void AddRoot(GameObject go)
    {
        roots.Add(go);
        treeVersion++;
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        treeVersion++;
    }
    internal int RootIndex(GameObject go) => roots.IndexOf(go);
    internal bool IsKeptAlive(GameObject root) => keptAlive.Contains(root);

    // Copies wake together once the whole copy is in place (WakeCopies): until then they are only attached.
    internal void AttachCopies(GameObject go, List<(Component src, Component copy)> pairs, int from, int to)
    {
        if (go.destroyed) throw new InvalidOperationException($"cannot add a component to destroyed {go}");
        treeVersion++;
        for (int i = from; i < to; i++)
        {
            var c = pairs[i].copy;
            c.gameObject = go;
            c.Engine = this;
            go.components.Add(c);
            all.Add(c);
            var o = OverridesOf(c.GetType());
            if ((o & Overrides.Update) != 0) updaters.Add(c);
            if ((o & Overrides.FixedUpdate) != 0) fixedUpdaters.Add(c);
            if ((o & Overrides.LateUpdate) != 0) lateUpdaters.Add(c);
        }
    }

    internal void WakeCopies(List<(Component src, Component copy)> pairs)
    {
        if (buildDeferred is not null)
        {
            foreach (var (_, c) in pairs) buildDeferred.Add(c);
            return;
        }
        foreach (var (_, c) in pairs)
            if (!c.destroyed && c.gameObject.activeInHierarchyCache) Wake(c);
    }

    internal void Attach(GameObject go, Component c)
    {
        using var _ = Enter();
        if (go.destroyed) throw new InvalidOperationException($"cannot add a component to destroyed {go}");
        c.gameObject = go;
        c.Engine = this;
        go.components.Add(c);
        all.Add(c);
        treeVersion++;
        var o = OverridesOf(c.GetType());
        if ((o & Overrides.Update) != 0) updaters.Add(c);
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((o & Overrides.LateUpdate) != 0) lateUpdaters.Add(c);
        if (buildDeferred is not null) buildDeferred.Add(c);
        else if (go.activeInHierarchyCache) Wake(c);
    }

    static Overrides OverridesOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(t, out var o)) return o;
            o = Overrides.None;
            if (Declares(t, nameof(Component.Update))) o |= Overrides.Update;
            if (Declares(t, nameof(Component.FixedUpdate))) o |= Overrides.FixedUpdate;
            if (Declares(t, nameof(Component.LateUpdate))) o |= Overrides.LateUpdate;
            OverrideCache[t] = o;
            return o;
        }
    }

    static bool Declares([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }

    /// <summary>Awake once, then OnEnable when enabled; queues Start.</summary>
    void Wake(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            RunGuarded(c, static (x, _) => x.Awake(), null);
        }
        if (c.destroyed || !c.enabled || !c.gameObject.activeInHierarchyCache || c.enableCalled) return;
        c.enableCalled = true;
        RunGuarded(c, static (x, _) => x.OnEnable(), null);
        if (!c.started && !c.startQueued && !c.destroyed)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    void Sleep(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        RunGuarded(c, static (x, _) => x.OnDisable(), null);
    }

    internal void OnObjectActivated(GameObject go)
    {
        if (buildDeferred is not null) return;
        for (int i = 0; i < go.components.Count; i++) Wake(go.components[i]);
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++) Sleep(go.components[i]);
        Scheduler.StopAllOn(go);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        treeVersion++;
        if (buildDeferred is not null || !c.gameObject.activeInHierarchyCache || c.destroyed) return;
        if (c.enabled) Wake(c);
        else Sleep(c);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after a delay.</summary>
    public void Destroy(EngineObject obj, float delay = 0f)
    {
        if (obj.destroyed || obj.destroyPending) return;
        if (delay > 0)
        {
            delayedDestroys.Add((obj, Time.GameTimeExact + delay));
            return;
        }
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once; for scene unloads and tests that need it now.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void FlushDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
    }

    void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroyObject(go.transform.GetChild(i).gameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponent(go.components[i]);
        go.destroyed = true;
        treeVersion++;
        var parent = go.transform.parent;
        if (parent is not null) parent.Children.Remove(go.transform);
        else roots.Remove(go);
        keptAlive.Remove(go);
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        Sleep(c);
        c.destroyed = true;
        Scheduler.Forget(c);
        if (c.awoken) RunGuarded(c, static (x, _) => x.OnDestroy(), null);
        c.gameObject.components.Remove(c);
        treeVersion++;
        compactNeeded = true;
    }

    void Compact()
    {
        compactNeeded = false;
        all.RemoveAll(static c => c.destroyed);
        updaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
    }

    /// <summary>Keeps an object (its root) alive when another scene is loaded.</summary>
    public void DontDestroyOnLoad(GameObject go) => keptAlive.Add(go.transform.root.gameObject);

    /// <summary>Copies <paramref name="template"/> with its children and components under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => Cloner.Clone(this, template, parent);

    internal void UnloadScene()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var go = roots[i];
            if (!keptAlive.Contains(go)) DestroyObject(go);
        }
        delayedDestroys.RemoveAll(d => d.obj.destroyed);
    }

    /// <summary>
    /// Builds a scene with Awake and OnEnable held back until every object and field is in place; with
    /// <paramref name="checkWiring"/>, the components it made then have every field they need set (<see cref="Wiring"/>).
    /// </summary>
    internal void BuildScene(Action<Engine> build, bool checkWiring = false)
    {
        var deferred = new List<Component>();
        buildDeferred = deferred;
        bool built = false;
        try
        {
            build(this);
            built = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportException(e, $"building {Scenes.activeSceneName}");
        }
        finally
        {
            buildDeferred = null;
        }
        foreach (var c in deferred)
            if (!c.destroyed && c.gameObject.activeInHierarchyCache) Wake(c);
        if (!built || !checkWiring) return;
        try
        {
            Wiring.Check(Scenes.activeSceneName, deferred);
        }
        catch (WiringException e)
        {
            ReportException(e, $"building {Scenes.activeSceneName}");
        }
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first active object named <paramref name="name"/>, or a path "Root/child/2" of names and child indexes.</summary>
    public GameObject? Find(string name) => name.Contains('/') ? FindPath(name) : FindFirst(name, byTag: false);

    /// <summary>Resolves "Root/3/0/Label": the first segment names a root object (active or not), the rest are child names or indexes.</summary>
    public GameObject? FindPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        Transform? t = null;
        foreach (var r in roots)
            if (r.name == parts[0] && !r.destroyed) { t = r.transform; break; }
        if (t is null) t = Find(parts[0])?.transform;
        for (int i = 1; i < parts.Length && t is not null; i++) t = t.FindStep(parts[i]);
        return t?.gameObject;
    }

    public GameObject? FindWithTag(string tag) => FindFirst(tag, byTag: true);

    GameObject? FindFirst(string key, bool byTag)
    {
        foreach (var r in roots)
        {
            var hit = FindFirst(r.transform, key, byTag);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Depth-first, active objects only: the first whose name (or tag) is <paramref name="key"/>.</summary>
    static GameObject? FindFirst(Transform t, string key, bool byTag)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchyCache || go.destroyed) return null;
        if ((byTag ? go.tag : go.name) == key) return go;
        foreach (var c in t.Children)
        {
            var hit = FindFirst(c, key, byTag);
            if (hit is not null) return hit;
        }
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) CollectByTag(r.transform, tag, list);
        return list.ToArray();
    }

    static void CollectByTag(Transform t, string tag, List<GameObject> list)
    {
        if (!t.gameObject.activeInHierarchyCache || t.gameObject.destroyed) return;
        if (t.gameObject.tag == tag) list.Add(t.gameObject);
        foreach (var c in t.Children) CollectByTag(c, tag, list);
    }

    /// <summary>The first enabled component of <typeparamref name="T"/> on an active object, in scene order.</summary>
    public T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var r in roots)
        {
            var hit = FirstOfType<T>(r.transform, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    static T? FirstOfType<T>(Transform t, bool includeInactive) where T : Component
    {
        var go = t.gameObject;
        if (go.destroyed || (!includeInactive && !go.activeInHierarchyCache)) return null;
        foreach (var c in go.components)
            if (c is T hit && !c.destroyed && (includeInactive || c.enabled)) return hit;
        foreach (var child in t.Children)
        {
            var found = FirstOfType<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var r in roots) r.GetComponentsInChildren(list, includeInactive);
        if (!includeInactive) list.RemoveAll(static c => !c.enabled);
        return list;
    }

    /// <summary>Told once as the engine ends (the program closing), before the saved game is closed: last writes go here.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        var last = Disposing;
        Disposing = null;
        last?.Invoke();
        RestorePrefs();
        Prefs.Dispose();
    }
}
