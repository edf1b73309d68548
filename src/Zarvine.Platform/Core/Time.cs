namespace Zarvine.Platform;

/// <summary>The clock of one engine: game time scaled by <see cref="timeScale"/>, unscaled and real time.</summary>
public sealed class Time
{
    public const float MaxDeltaTime = 1f / 3f;

    float scale = 1f;
    internal bool inFixedStep;
    // A full-screen ad covers the game: game time stands still without touching timeScale, which game
    // code (a revive paid by that very ad) may set meanwhile.
    internal bool heldByAd;

    /// <summary>Length of one fixed step (physics and FixedUpdate), in game time.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of this frame: the host's step (1/60 s) × time scale; the fixed step inside FixedUpdate.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Game time since start, seconds (sum of deltaTime).</summary>
    public float time => (float)gameTime;

    /// <summary>Unscaled time since start (sum of unscaledDeltaTime).</summary>
    public float unscaledTime => (float)unscaledTotal;

    /// <summary>Real time since the engine started, uncapped and unscaled.</summary>
    public float realtimeSinceStartup => (float)realTotal;

    public int frameCount { get; private set; }

    /// <summary>True while a full-screen ad holds game time still (deltaTime is 0; unscaled and real time run on).</summary>
    public bool pausedByAd => heldByAd;

    /// <summary>Frame rate the host aims for; -1 means as fast as it can.</summary>
    public int targetFrameRate { get; set; } = -1;

    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    float frameDelta;
    internal double gameTime;
    internal double unscaledTotal;
    internal double realTotal;

    // Precise totals for the scheduler, so a 6 s delay lands on the same frame every time.
    internal double GameTimeExact => gameTime;
    internal double RealTimeExact => realTotal;

    /// <summary>One step: <paramref name="realDelta"/> of wall time (unscaled and real time follow it), <paramref name="step"/> of game time before the scale.</summary>
    internal void Advance(float realDelta, float step)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (step < 0 || float.IsNaN(step)) step = 0;
        frameCount++;
        realTotal += realDelta;
        unscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        unscaledTotal += unscaledDeltaTime;
        frameDelta = heldByAd ? 0f : MathF.Min(step, MaxDeltaTime) * scale;
        gameTime += frameDelta;
    }
}
