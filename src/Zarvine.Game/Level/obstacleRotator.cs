using System.Globalization;
using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// A rotating obstacle: turns about its own vertical axis and ends the run on contact. Every obstacle
/// also resets the run state and writes the level label when the level starts.
/// </summary>
public sealed class obstacleRotator : Component
{
    /// <summary>Degrees per second for one unit of <see cref="rotationSpeed"/>.</summary>
    public const float DegreesPerUnit = 40f;

    public bool rotateAntiClockwise;
    public bool rotateClockWise;
    public float rotationSpeed = 2f;
    public bool tofade;

    /// <summary>The run's progress fraction, 0 to 1, that failure turns into stars.</summary>
    public static float starCount { get => LevelRunState.Current.starCount; set => LevelRunState.Current.starCount = value; }

    public override void Start()
    {
        starCount = 0;
        var L = LevelLayout.ObstacleLevel;
        var label = L.LevelLabel.Below(FindWithTag("GameCanvas"), L.GameCanvas)?.GetComponent<Text>();
        if (!Needs(label)) return;
        label.text = MyLevels.PlayerLevelChoice.LabelOf(Engine, SceneManager.activeSceneIndex);
        label.fontStyle = FontStyle.Bold;
        label.color = Color.white;
        label.shadowOffset = new Vector2(1.91f, -1f);
        label.font = Resources.Load<Font>("Font/arlrdbd");
        PrefStore.SetInt(SavedKeys.IsFail, 0);
    }

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0)) tofade = true;
        if (Input.GetMouseButtonUp(0)) tofade = false;
        float dt = Time.deltaTime;
        if (rotateClockWise) transform.Rotate(MathX.Up, DegreesPerUnit * rotationSpeed * dt, Space.Self);
        if (rotateAntiClockwise) transform.Rotate(MathX.Up, -DegreesPerUnit * rotationSpeed * dt, Space.Self);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        RunFailure.Vibrate(this);
        Failfunc();
        LevelSongPlayer.instance?.StopMusic();
        // A level without its HUD still owes the player a result: show the game-over panel at once.
        if (Retry_Next.instance.Alive()) Retry_Next.instance!.StartReviveCountDown();
        else Nothanks();
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void Failfunc() => RunFailure.Fail(this);

    public void helptext() => StartCoroutine(FadeOutRoutine());

    public IEnumerator<object?> FadeOutRoutine()
    {
        if (!tofade) yield break;
        var L = LevelLayout.ObstacleLevel;
        var label = L.Help.Below(FindObject("Canvas"), L.Canvas)?.GetComponent<Text>();
        if (!Needs(label)) yield break;
        var from = label.color;
        float t = 0.01f;
        while (t < 3f)
        {
            label.color = Color.Lerp(from, Color.clear, t / 3f);
            yield return null;
            t += Time.deltaTime;
        }
        // The last step lands on clear, not a breath short of it.
        label.color = Color.clear;
    }

    public void Nothanks()
    {
        Time.timeScale = 1;
        var L = LevelLayout.ObstacleLevel;
        var panel = L.Results.Below(FindObject("Canvas"), L.Canvas);
        if (!SetActive(panel, true) || !SetActive(L.GameOverTitle.Below(panel, L.Results), true)
            || !SetActive(L.RetryButton.Below(panel, L.Results), true) || !SetActive(L.MenuButton.Below(panel, L.Results), true)) return;
        StarRecord.ShowFailure(this, panel, L.Results, L.Star1Fill, L.Star2Fill, L.Star3Fill);
        StarRecord.SaveFailure(Engine);
        Invoke(nameof(playerDisable), 2f);
    }

    public void playerDisable()
    {
        SetActive(LevelLayout.ObstacleLevel.FailureLook.In(FindWithTag("Player")), false);
    }

    public void levelFail() => SceneManager.LoadScene(SceneManager.activeSceneIndex);
}
