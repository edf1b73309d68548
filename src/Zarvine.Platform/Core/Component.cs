using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Zarvine.Platform;

/// <summary>
/// Base of everything attached to a game object. The engine calls the lifecycle methods a type
/// overrides, in a fixed order each frame; time, input, saved state and the log are reached through
/// the component's own engine, never a process-wide singleton.
/// </summary>
// Scheduled calls find methods by name, copies walk the fields, and the engine looks for lifecycle
// overrides: the trimmer keeps all of these for every component type.
[DynamicallyAccessedMembers(Component.Reflected)]
public abstract class Component : EngineObject
{
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool startQueued;
    internal Dictionary<string, Action>? invokeTargets;

    public GameObject gameObject { get; internal set; } = null!;
    public Engine Engine { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool isActiveAndEnabled => enabledSelf && !destroyed && gameObject.activeInHierarchy;

    // Services of this component's engine.
    public Time Time => Engine.Time;
    public InputState Input => Engine.Input;
    public PrefStore PrefStore => Engine.Prefs;
    public Log Log => Engine.Log;
    public SceneManager SceneManager => Engine.Scenes;
    public DeviceServices Device => Engine.Device;
    public GameRandom Random => Engine.Random;
    public Assets Resources => Engine.Assets;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>Called when another collider starts to overlap one on this object (either side a trigger).</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    // Scene-graph helpers that resolve through this component's engine.
    public GameObject? FindObject(string name) => Engine.Find(name);
    public GameObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
    public T? FindFirstObjectOfType<T>() where T : Component => Engine.FindFirstObjectOfType<T>();
    public void Destroy(EngineObject obj, float delay = 0f) => Engine.Destroy(obj, delay);
    public void DontDestroyOnLoad(GameObject obj) => Engine.DontDestroyOnLoad(obj);
    public GameObject Instantiate(GameObject template, Transform? parent = null) => Engine.Instantiate(template, parent);

    /// <summary>
    /// Whether the scene object a step needs is there. When it is not, one error line names it and the
    /// caller ends its step there, instead of carrying on past it.
    /// </summary>
    public bool Needs<T>([NotNullWhen(true)] T? thing, [CallerArgumentExpression(nameof(thing))] string what = "", [CallerMemberName] string step = "")
        where T : class
    {
        if (thing is not null) return true;
        Engine.Log.Error($"{GetType().Name}.{step}: {what} is missing");
        return false;
    }

    /// <summary>Shows or hides an object the step needs; false, after one error line, when it is missing.</summary>
    public bool SetActive([NotNullWhen(true)] GameObject? go, bool value, [CallerArgumentExpression(nameof(go))] string what = "", [CallerMemberName] string step = "")
    {
        if (!Needs(go, what, step)) return false;
        go.SetActive(value);
        return true;
    }

    // Named scheduled calls (game time).
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Invoke(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => Engine.Scheduler.Invoke(this, methodName, delay, rate);
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);

    // Resumable routines.
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => Engine.Scheduler.Start(this, routine);
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Engine.Scheduler.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => Engine.Scheduler.Stop(routine);
    public void StopAllCoroutines() => Engine.Scheduler.StopAll(this);

    /// <summary>
    /// Called on a copy made by Instantiate, before it wakes: give the copy its own mutable state
    /// (listener lists, buffers). <paramref name="remap"/> turns a reference into the copied tree into its copy.
    /// </summary>
    public virtual void OnInstantiated(Component source, Func<object?, object?> remap) { }

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.started = c.enableCalled = c.startQueued = false;
        c.destroyed = c.destroyPending = false;
        c.invokeTargets = null;
        return c;
    }

    public override string ToString() => $"{GetType().Name}({(gameObject is null ? "?" : gameObject.name)})";
}
