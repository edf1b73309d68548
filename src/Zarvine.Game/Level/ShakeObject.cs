using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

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
            // Reduced motion: the burst keeps its timing (and its draws) but the object stays at rest.
            transform.position = Comfort.ReducedMotion(PrefStore) ? _startPos : _randomPos;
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
