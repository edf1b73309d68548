using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Trigger overlaps and rigid bodies of one engine, stepped after each fixed update. A pair reports
/// once when it starts to overlap, when either side is a trigger and at least one side has a rigid body.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Engine engine;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly HashSet<long> touching = new();
    readonly HashSet<long> touchingNow = new();
    readonly Stack<int> freeIds = new();
    int nextId;
    // Per-step copies, so a callback that disables a collider cannot shift the loop under it.
    Collider[] snapshot = Array.Empty<Collider>();
    WorldShape[] shapes = Array.Empty<WorldShape>();
    Rigidbody?[] owners = Array.Empty<Rigidbody?>();

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    public Vector3 gravity = new(0, -9.81f, 0);

    public int ColliderCount => colliders.Count;

    internal void Register(Collider c)
    {
        if (c.slot >= 0) return;
        c.slot = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        int s = c.slot;
        colliders.Remove(c);
        freeIds.Push(s);
        c.slot = -1;
        touching.RemoveWhere(k => (int)(k >> 32) == s || (int)k == s);
    }

    internal void Register(Rigidbody b)
    {
        if (!bodies.Contains(b)) bodies.Add(b);
    }

    internal void Unregister(Rigidbody b) => bodies.Remove(b);

    /// <summary>
    /// One fixed step: move the bodies, then report new trigger overlaps. Only pairs with a rigid body on
    /// at least one side can report, so each collider with a body is tested against the others and
    /// pairs of two bodiless colliders (the bulk of a level: static obstacles) are never visited.
    /// </summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].Integrate(dt, gravity);

        int n = colliders.Count;
        if (snapshot.Length < n)
        {
            int size = Math.Max(16, n * 2);
            snapshot = new Collider[size];
            shapes = new WorldShape[size];
            owners = new Rigidbody?[size];
        }
        int withBody = 0;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            snapshot[i] = c;
            shapes[i] = c.Shape();
            owners[i] = c.attachedRigidbody;
            if (owners[i] is not null) withBody++;
        }

        touchingNow.Clear();
        if (withBody > 0)
        {
            for (int i = 0; i < n; i++)
            {
                var bi = owners[i];
                if (bi is null) continue;
                for (int j = 0; j < n; j++)
                {
                    if (j == i) continue;
                    var bj = owners[j];
                    if (bj is not null && j < i) continue; // that pair was visited from j
                    if (bj == bi) continue;
                    int lo = Math.Min(i, j), hi = Math.Max(i, j);
                    var a = snapshot[lo];
                    var b = snapshot[hi];
                    if (a.slot < 0 || b.slot < 0 || (!a.isTrigger && !b.isTrigger)) continue;
                    if (a.gameObject == b.gameObject) continue;
                    bool hit = a.exactShape && b.exactShape ? Overlap.Test(shapes[lo], shapes[hi]) : a.Overlaps(b);
                    if (!hit) continue;
                    long key = Key(a.slot, b.slot);
                    touchingNow.Add(key);
                    if (touching.Contains(key)) continue;
                    Dispatch(a, b);
                    if (a.slot < 0 || b.slot < 0) continue;
                    Dispatch(b, a);
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            snapshot[i] = null!;
            owners[i] = null;
        }
        touching.Clear();
        foreach (var k in touchingNow) touching.Add(k);
    }

    void Dispatch(Collider self, Collider other)
    {
        var list = self.gameObject.components;
        for (int k = 0; k < list.Count; k++)
        {
            var comp = list[k];
            if (comp.destroyed || !comp.enabled || !comp.gameObject.activeInHierarchy) continue;
            engine.RunGuarded(comp, static (c, o) => c.OnTriggerEnter((Collider)o!), other);
        }
    }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
