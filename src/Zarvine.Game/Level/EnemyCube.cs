using Zarvine.Game.Scenes;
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
        var L = LevelLayout.EnemyLevel;
        var canvas = FindObject("Canvas");
        L.CrashMessage.Below(canvas, L.Canvas)?.SetActive(true);
        L.CrashRetry.Below(canvas, L.Canvas)?.SetActive(true);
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
        var L = LevelLayout.EnemyLevel;
        var panel = L.EnemyResult.Below(FindObject("Canvas"), L.Canvas);
        panel?.SetActive(true);
        StarRecord.ShowFailure(panel, L.EnemyResult, L.EnemyStar1Fill, L.EnemyStar2Fill, L.EnemyStar3Fill);
        StarRecord.SaveFailure(Engine);
    }

    public void playerDisable()
    {
        LevelLayout.EnemyLevel.FailureLook.In(player)?.SetActive(false);
    }

    public void levelFail() => SceneManager.LoadScene(SceneManager.activeSceneIndex);
}
