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

    /// <summary>One fixed step: move the bodies, then report new trigger overlaps.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].Integrate(dt, gravity);

        touchingNow.Clear();
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            if (a.slot < 0) continue;
            var ba = a.attachedRigidbody;
            var (ca, ra) = a.Bounds();
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (b.slot < 0 || (!a.isTrigger && !b.isTrigger)) continue;
                if (a.gameObject == b.gameObject) continue;
                var bb = b.attachedRigidbody;
                if (ba is null && bb is null) continue;
                if (ba is not null && ba == bb) continue;
                var (cb, rb) = b.Bounds();
                float reach = ra + rb;
                if (Vector3.DistanceSquared(ca, cb) > reach * reach) continue;
                if (!a.Overlaps(b)) continue;
                long key = Key(a.slot, b.slot);
                touchingNow.Add(key);
                if (touching.Contains(key)) continue;
                Dispatch(a, b);
                if (a.slot < 0 || b.slot < 0) continue;
                Dispatch(b, a);
            }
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
