using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Patrols waypoints through its rigid body, at <see cref="speed"/> units per second of game time.</summary>
public sealed class playerController : Component
{
    public GameObject[] target = Array.Empty<GameObject>();
    public float speed = 5f;
    public int current;

    Rigidbody? body;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void Update()
    {
        if (target.Length == 0) return;
        body ??= GetComponent<Rigidbody>();
        // Between fixed steps the body has not moved yet; go on from where it is heading.
        var here = body?.targetPosition ?? transform.position;
        var wp = target[current].transform.position;
        if (Vector3.Distance(here, wp) >= 0.00001f)
        {
            var next = MathX.MoveTowards(here, wp, speed * Time.deltaTime);
            if (body is not null) body.MovePosition(next);
            else transform.position = next;
        }
        else current = (current + 1) % target.Length;
    }
}
