/*
 * Each frame steps the object's world x and y toward the target, then on arrival restores the
 * local start point and deactivates the object.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Flies to a target in the screen plane, then hides and goes back to its start point.</summary>
public sealed class MoveTowardsTarget : Component
{
    /// <summary>
    /// Units per frame, not scaled by frame time.
    /// </summary>
    public float speed = 35f;
    public Transform? target;
    public Vector2 position;

    public override void Start() => transform.localPosition = new Vector3(position.X, position.Y, 0);

    public override void Update()
    {
        if (target is null) return;
        var here = transform.position;
        var there = target.position;
        var flat = MoveTowards2(new Vector2(here.X, here.Y), new Vector2(there.X, there.Y), speed);
        transform.position = new Vector3(flat.X, flat.Y, 0);
        // This distance includes depth and z was just set to 0, so arrival also needs the target
        // at z 0.
        if (Vector3.Distance(transform.position, there) < 0.00001f)
        {
            transform.localPosition = new Vector3(position.X, position.Y, 0);
            gameObject.SetActive(false);
        }
    }

    static Vector2 MoveTowards2(Vector2 from, Vector2 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        // Snapping prevents overshoot: 100 away at 35 a step gives 35, 70, then 100.
        return len <= maxDelta || len == 0 ? to : from + d / len * maxDelta;
    }
}
