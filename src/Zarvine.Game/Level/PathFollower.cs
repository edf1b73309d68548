using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Drives the character along the level path while the screen is held and turns the distance into the
/// progress bar and the star fraction. On any other object it moves that object along the path at a
/// constant speed.
/// </summary>
public sealed class PathFollower : Component
{
    public const float Acceleration = 20f;
    public const float CruiseSpeed = 7f;
    public const float Braking = -35f;
    public const float TrailSeconds = 500f;
    /// <summary>Touches above this share of the screen height belong to the HUD, not the run.</summary>
    public const double HoldZone = 0.75;

    /// <summary>A finger on the screen below the HUD's top quarter: what drives the character.</summary>
    public static bool HeldToDrive(InputState input) =>
        input.touchCount >= 1 && input.mousePosition.Y < HoldZone * (double)input.screenHeight;

    [MayStayEmpty("found when it starts")] public BezierPath? pathCreator;
    public EndOfPath endOfPathInstruction = EndOfPath.Stop;
    public float speed;
    public float distanceTravelled;
    [MayStayEmpty("found when it starts")] public Image? fillBar;

    // The hold hint under the character, looked up once: it is switched on every frame.
    GameObject? holdHint;

    public override void Start()
    {
        holdHint = LevelLayout.Loaded.HoldHint.In(gameObject);
        Retry_Next.mousepressed = false;

        var chest = FindObject("RewardChest");
        if (!Needs(chest)) return;
        chest.AddComponent<RewardChestHandler>();
        var animator = chest.GetComponent<Animator>();
        if (!Needs(animator)) return;
        animator.enabled = false;

        var trail = FindWithTag("Player")?.GetComponent<TrailRenderer>();
        if (!Needs(trail)) return;
        trail.time = TrailSeconds;

        fillBar = FindObject("BarFill")?.GetComponent<Image>();
        if (!Needs(fillBar)) return;

        pathCreator = FindFirstObjectOfType<BezierPath>();
        if (!Needs(pathCreator)) return;
        pathCreator.Changed += OnPathChanged;

        transform.rotation = pathCreator.RotationAt(distanceTravelled, endOfPathInstruction);
        PrefStore.SetInt(SavedKeys.IsFail, 0);

        var L = LevelLayout.Loaded;
        var particles = CompareTag("Player") ? L.RunParticles.In(gameObject) : null;
        if (particles is not null)
        {
            particles.SetActive(true);
            var effect = particles.GetComponent<ParticleSystem>();
            var look = L.FailureMesh.Below(gameObject, L.Player)?.GetComponent<MeshRenderer>();
            if (effect is not null && look is not null)
                effect.material = new Material(effect.material) { color = look.sharedMaterial.color };
        }

        AdsManager.Instance?.ShowAdMobBanner();
    }

    public override void OnDestroy()
    {
        if (pathCreator is not null) pathCreator.Changed -= OnPathChanged;
    }

    public void OnPathChanged()
    {
        if (pathCreator is not null) distanceTravelled = pathCreator.ClosestDistanceTo(transform.position);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (!CompareTag("Player"))
        {
            distanceTravelled += speed * dt;
            Move();
            return;
        }

        if (PrefStore.GetInt(SavedKeys.IsFail) != 0) return;

        if (finishTrigger.isPlayerfree)
        {
            if (pathCreator is null || distanceTravelled >= pathCreator.Length) return;
            distanceTravelled += speed * dt;
            Progress();
            Move();
            return;
        }

        bool held = HeldToDrive(Input);
        Retry_Next.mousepressed = held;
        holdHint?.SetActive(!held);

        // Braking needs the path too: without one there is nothing to move along.
        if (pathCreator is null || (!held && speed <= 0)) return;
        Level.RunMotion.Drive(ref speed, ref distanceTravelled, held, dt);
        Progress();
        Move();
    }

    void Progress()
    {
        if (fillBar is null || pathCreator is null) return;
        fillBar.fillAmount = pathCreator.Length > 0 ? distanceTravelled / pathCreator.Length : 1f;
        obstacleRotator.starCount = fillBar.fillAmount;
    }

    void Move()
    {
        if (pathCreator is null) return;
        transform.position = pathCreator.PointAt(distanceTravelled, endOfPathInstruction);
        transform.rotation = pathCreator.RotationAt(distanceTravelled, endOfPathInstruction);
    }
}
