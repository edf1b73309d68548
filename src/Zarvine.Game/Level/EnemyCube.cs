using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>An enemy block: ends the run on contact and opens the crash objects of the level canvas.</summary>
public sealed class EnemyCube : Component
{
    public GameObject? player;
    public Text? Helptext;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        RunFailure.Vibrate(this);
        var canvas = FindObject("Canvas");
        if (canvas is not null)
        {
            LevelPaths.Child(canvas, LevelPaths.CrashPanel, LevelPaths.CrashMessage)?.SetActive(true);
            LevelPaths.Child(canvas, LevelPaths.CrashPanel, LevelPaths.CrashRetry)?.SetActive(true);
        }
        Failfunc();
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void Failfunc() => RunFailure.Fail(this);

    public void helptext()
    {
        if (Helptext is not null) Helptext.gameObject.SetActive(false);
    }

    public void Nothanks()
    {
        var canvas = FindObject("Canvas");
        if (canvas is not null && canvas.transform.childCount > LevelPaths.EnemyResultPanel)
        {
            var panel = canvas.transform.GetChild(LevelPaths.EnemyResultPanel).gameObject;
            panel.SetActive(true);
            RunFailure.ShowStars(panel, LevelPaths.EnemyStar1, LevelPaths.EnemyStar2, LevelPaths.EnemyStar3);
        }
        StarRecord.SaveFailure(Engine);
    }

    public void playerDisable()
    {
        if (player is not null && player.transform.childCount > 0) player.transform.GetChild(0).gameObject.SetActive(false);
    }

    public void levelFail() => SceneManager.LoadScene(SceneManager.activeSceneIndex);
}
