using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

// The scenes name these behaviours in lower case; the names are kept.
#pragma warning disable CS8981

/// <summary>Flies to a target in the screen plane, then hides and goes back to its start point.</summary>
public sealed class MoveTowardsTarget : Component
{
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
        return len <= maxDelta || len == 0 ? to : from + d / len * maxDelta;
    }
}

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
                if (Draw() == 1) { T1 = true; T2 = true; }
                else { T1 = true; T2 = false; }
            }
        }
    }

    int Draw() => Random.Range(1, 3);

    bool Leg(Transform? to, float step)
    {
        if (to is null) return false;
        transform.position = MathX.MoveTowards(transform.position, to.position, step);
        return Vector3.Distance(transform.position, to.position) < ReachRadius;
    }
}

/// <summary>Spins about its own z axis, 1.5 degrees per frame the negative way.</summary>
public sealed class animrotate : Component
{
    public override void Update() => transform.Rotate(0, 0, -1.5f);
}

/// <summary>Spins one degree per frame; the axis and the way depend on its tag.</summary>
public sealed class PlayerRotate : Component
{
    public override void Update()
    {
        if (CompareTag("fwd")) transform.Rotate(0, 0, 1f);
        else if (CompareTag("sushi")) transform.Rotate(0, -1f, 0);
        else transform.Rotate(0, 1f, 0);
    }
}

/// <summary>Shakes around its rest position in bursts, one burst every 3 seconds.</summary>
public sealed class ShakeObject : Component
{
    public const float BurstEvery = 3f;

    public Vector3 _startPos;
    public float _timer;
    public Vector3 _randomPos;
    float time = 0.2f;
    public float _distance = 0.1f;
    float delayBetweenShakes;

    /// <summary>Length of a burst in frame time.</summary>
    public float _time
    {
        get => time;
        set
        {
            time = value;
            if (delayBetweenShakes > time) delayBetweenShakes = time;
        }
    }

    /// <summary>Wait between two shakes of a burst; never more than <see cref="_time"/>.</summary>
    public float _delayBetweenShakes
    {
        get => delayBetweenShakes;
        set => delayBetweenShakes = MathF.Min(value, time);
    }

    // The burst is a resumable step kept in fields rather than a routine object, so the burst that
    // starts every 3 seconds allocates nothing.
    bool bursting;
    bool resumeAfterDelay;
    double resumeAt;
    int resumeFrame;

    public override void Awake() => _startPos = transform.position;

    public override void Start() => Begin();

    public void Begin()
    {
        StopAllCoroutines();
        _timer = 0;
        bursting = true;
        Shake();
        Invoke(nameof(Begin), BurstEvery);
    }

    public override void Update()
    {
        if (!bursting) return;
        if (resumeAfterDelay ? Time.time < resumeAt - 1e-6 : Time.frameCount <= resumeFrame) return;
        Shake();
    }

    /// <summary>One step of the burst: a random spot near the rest position, then a wait; at the end, back to rest.</summary>
    void Shake()
    {
        if (_timer < _time)
        {
            _timer += Time.deltaTime;
            _randomPos = _startPos + Random.insideUnitSphere * _distance;
            transform.position = _randomPos;
            resumeAfterDelay = _delayBetweenShakes > 0;
            resumeAt = Time.time + _delayBetweenShakes;
            resumeFrame = Time.frameCount;
            return;
        }
        transform.position = _startPos;
        bursting = false;
    }

    public override void OnDisable() => bursting = false;
}

/// <summary>Gives the shared ground and water materials one colour when the scene starts.</summary>
public sealed class ColorChange : Component
{
    public Color colorToChange;
    public Material? planeMat;
    public Material? waterMat;

    public override void Start()
    {
        if (planeMat is not null) planeMat.color = colorToChange;
        if (waterMat is not null) waterMat.color = colorToChange;
    }
}

/// <summary>Scene marker without behaviour of its own.</summary>
public sealed class cubeMovementLeft : Component
{
}

/// <summary>Scene marker without behaviour of its own.</summary>
public sealed class path : Component
{
}

/// <summary>Scene marker without behaviour of its own.</summary>
public sealed class rad : Component
{
}

/// <summary>Scene marker without behaviour of its own.</summary>
public sealed class terrainMovement : Component
{
}
