/*
 * Pins down when the engine calls components and when objects come into being, can be found and go
 * away. Most tests build objects in an empty World, point a Recorder at its Calls list, step the
 * headless host frame by frame and compare the list exactly. Clearing the list between steps
 * limits each comparison to the calls made since. Nested components cover what Recorder does not:
 * references and listeners under Instantiate, and an exception thrown from Update.
 */
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void FrameRunsCallbacksInTheStatedOrder()
    {
        var w = new World();
        var go = new GameObject(w.Engine, "A");
        // Inactive while the recorder is added, so that Sink can be set before Awake runs; on an
        // active object the first calls would miss the list.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Sink = w.Calls;
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, w.Calls);
        // Three repeats keep the coroutine alive through both frames below, so each of them shows
        // where it resumes.
        r.StartCoroutine(r.Routine(null, 3));
        w.Calls.Clear();

        // 1/60 s frames against 0.02 s fixed steps: the second frame is the first with a fixed step.
        w.Host.RunFrames(2);
        Assert.Equal(new[]
        {
            "Start", "Update", "Routine", "LateUpdate",
            "FixedUpdate", "Update", "Routine", "LateUpdate",
        }, w.Calls);
    }

    [Fact]
    public void SceneBuildWakesComponentsOnlyAfterTheWholeSceneExists()
    {
        // The scene is built inside the World constructor, before w is assigned, so the lambda
        // needs a list of its own.
        var seen = new List<string>();
        var w = new World(e =>
        {
            var a = new GameObject(e, "A").AddComponent<Recorder>();
            a.Sink = seen;
            a.Label = "A";
            seen.Add("built A");
            var b = new GameObject(e, "B").AddComponent<Recorder>();
            b.Sink = seen;
            b.Label = "B";
            seen.Add("built B");
        });
        Assert.Equal(new[] { "built A", "built B", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, seen);
    }

    [Fact]
    public void InactiveObjectsWakeWhenActivatedAndStartBeforeTheirFirstUpdate()
    {
        var w = new World();
        var parent = new GameObject(w.Engine, "P");
        parent.SetActive(false);
        var child = new GameObject(w.Engine, "C", parent.transform);
        var r = child.AddComponent<Recorder>();
        r.Sink = w.Calls;
        w.Host.RunFrames(3);
        Assert.Empty(w.Calls);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, w.Calls);
        w.Calls.Clear();
        w.Host.RunFrame();
        // Whether a fixed step falls into this frame depends on the time gathered so far, so those
        // calls are left out of the comparison.
        Assert.Equal(new[] { "Start", "Update", "LateUpdate" }, w.Calls.Where(c => c != "FixedUpdate"));

        w.Calls.Clear();
        parent.SetActive(false);
        r.enabled = false; // already off through the parent: no second OnDisable
        parent.SetActive(true);
        // Activating the parent brings no OnEnable, because the component itself was disabled in
        // the meantime; it comes only when enabled is set again.
        Assert.Equal(new[] { "OnDisable" }, w.Calls);
        r.enabled = true;
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, w.Calls);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndTakesTheChildren()
    {
        var w = new World();
        var parent = new GameObject(w.Engine, "P");
        var child = new GameObject(w.Engine, "C", parent.transform);
        var r = child.AddComponent<Recorder>();
        r.Sink = w.Calls;
        w.Host.RunFrame();
        w.Calls.Clear();

        w.Engine.Destroy(parent);
        // Until the frame ends the object is still alive and can be found by name, so code running
        // later in the same frame can go on using it.
        Assert.True(parent.Alive());
        Assert.Same(parent, w.Engine.Find("P"));
        // Called directly rather than through RunFrame, so the list holds only the teardown and no
        // update calls.
        w.Engine.EndFrame();
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        Assert.Null(w.Engine.Find("P"));
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, w.Calls);
        w.Calls.Clear();
        w.Host.RunFrames(2);
        Assert.Empty(w.Calls);
    }

    [Fact]
    public void DestroyWithDelayCountsGameTime()
    {
        var w = new World();
        var go = new GameObject(w.Engine, "X");
        w.Engine.Destroy(go, 0.5f);
        // 120 frames are 2 s of real time, four times the delay, but at scale 0 none of it counts.
        w.Engine.Time.timeScale = 0;
        w.Host.RunFrames(120);
        Assert.True(go.Alive());
        w.Engine.Time.timeScale = 1;
        // 29 frames of 1/60 s make 0.483 s, just short of 0.5; two more make 0.517 s. Skipping the
        // check at exactly 30 keeps rounding out of the test.
        w.Host.RunFrames(29);
        Assert.True(go.Alive());
        w.Host.RunFrames(2);
        Assert.False(go.Alive());
    }

    [Fact]
    public void FindByNameTagTypeAndPathSeeOnlyWhatTheyShould()
    {
        var w = new World();
        var root = new GameObject(w.Engine, "Canvas");
        var a = new GameObject(w.Engine, "Panel", root.transform);
        // Has a name and a tag to be found by, but is made inactive below, so both lookups must
        // miss it while a path still reaches it.
        var b = new GameObject(w.Engine, "Hidden", root.transform) { tag = "Player" };
        new GameObject(w.Engine, "Label", b.transform);
        b.SetActive(false);
        var rec = a.AddComponent<Recorder>();

        Assert.Same(a, w.Engine.Find("Panel"));
        Assert.Null(w.Engine.Find("Hidden"));
        Assert.Null(w.Engine.FindWithTag("Player"));
        Assert.Same(rec, w.Engine.FindFirstObjectOfType<Recorder>());
        // Paths walk names or child indexes and reach inactive children, as the scenes' child paths do.
        Assert.Same(b, w.Engine.FindPath("Canvas/1"));
        Assert.Equal("Label", w.Engine.FindPath("Canvas/Hidden/0")!.name);
        // An index past the last child gives null, not an exception.
        Assert.Null(w.Engine.FindPath("Canvas/7"));
        // Its object stays active; the disabled component alone is enough to hide it from the
        // search by type.
        rec.enabled = false;
        Assert.Null(w.Engine.FindFirstObjectOfType<Recorder>());
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInnerReferencesAtTheCopies()
    {
        var w = new World();
        var template = new GameObject(w.Engine, "Row");
        // Keeps the template asleep, so its Awake never runs; the copy is activated separately,
        // and the Woke flags tell the two apart.
        template.SetActive(false);
        var label = new GameObject(w.Engine, "Label", template.transform);
        var holder = template.AddComponent<Holder>();
        holder.Target = label;
        // Despite the field's name this points at the root of the copied tree, so it too must be
        // redirected to the copy.
        holder.Outside = template;
        var button = template.AddComponent<Button>();
        // The listener is bound to this holder; in a copy it has to call the copied holder
        // instead, or presses would count on the template.
        button.onClick.AddListener(holder.Clicked);

        var list = new GameObject(w.Engine, "List");
        var copy = w.Engine.Instantiate(template, list.transform);
        copy.SetActive(true);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        Assert.Same(copy.transform.GetChild(0).gameObject, h.Target);
        Assert.Same(copy, h.Outside);
        Assert.True(h.Woke);
        Assert.False(holder.Woke);

        Assert.True(copy.GetComponent<Button>()!.Press());
        Assert.Equal(1, h.Clicks);
        Assert.Equal(0, holder.Clicks);

        // A copy of the copy follows again; its listener is the same as one the code would add, so it can be removed.
        var second = w.Engine.Instantiate(copy, list.transform);
        var h2 = second.GetComponent<Holder>()!;
        var b2 = second.GetComponent<Button>()!;
        Assert.True(b2.Press());
        // The copy starts with the fields of its original (one click), and only it counts the press.
        Assert.Equal((1, 2), (h.Clicks, h2.Clicks));
        // Passes a newly made delegate, so removal works only if the copied listener has the same
        // target and method.
        b2.onClick.RemoveListener(h2.Clicked);
        Assert.Equal(0, b2.onClick.Count);
    }

    sealed class Holder : Component
    {
        public GameObject? Target;
        public GameObject? Outside;
        public bool Woke;
        public int Clicks;
        public override void Awake() => Woke = true;
        public void Clicked() => Clicks++;
    }

    [Fact]
    public void AnExceptionInGameCodeIsLoggedWithItsStackAndFaultsTheEngine()
    {
        var w = new World();
        new GameObject(w.Engine, "Bad").AddComponent<Thrower>();
        w.Host.RunFrames(3);
        Assert.True(w.Host.StopRequested);
        Assert.IsType<InvalidOperationException>(w.Engine.Fault);
        // One log line must hold both the component's type name and "at ", which begins each frame
        // of a .NET stack trace.
        Assert.Contains(w.Engine.Log.Errors, l => l.Contains("Thrower") && l.Contains("at "));
    }

    sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
