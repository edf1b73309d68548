/*
 * The three flags hold the current leg between frames: Update picks a target from them, Leg moves
 * and reports arrival, and Draw then sets the flags for the next leg.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

// The scenes name these behaviours in lower case; the names are kept.
#pragma warning disable CS8981

/// <summary>Wanders between three points at random, on unscaled time, until a draw ends it.</summary>
public sealed class animmoves : Component
{
    public const float ReachRadius = 5f;

    public Transform? target1, target2, target3;
    public float movementSpeed;
    public bool T1, T2, T3;

    public override void Start() => T1 = T2 = T3 = false;

    public override void Update()
    {
        float step = movementSpeed * Time.unscaledDeltaTime;
        // T1 is tested first, so T2 and T3 count only once it is true; clearing it leads back to
        // target1.
        if (!T1)
        {
            if (Leg(target1, step))
            {
                T1 = true;
                if (Draw() == 1) T2 = true;
                else { T2 = false; T3 = true; }
            }
        }
        else if (T2)
        {
            if (Leg(target2, step))
            {
                T2 = false;
                if (Draw() == 1) { T1 = false; T3 = false; }
                else { T1 = true; T3 = true; }
            }
        }
        else if (T3)
        {
            if (Leg(target3, step))
            {
                T3 = false;
                // A draw other than 1 leaves only T1 set, which matches no branch, so movement
                // ends.
                if (Draw() == 1) { T1 = true; T2 = true; }
                else { T1 = true; T2 = false; }
            }
        }
    }

    int Draw() => Random.Range(1, 3);

    bool Leg(Transform? to, float step)
    {
        // A missing target never counts as reached, so the flags stay and the object waits.
        if (to is null) return false;
        transform.position = MathX.MoveTowards(transform.position, to.position, step);
        return Vector3.Distance(transform.position, to.position) < ReachRadius;
    }
}
