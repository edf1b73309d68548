/*
 * Turns a Player-tagged collider entering the trigger into a failed run. The contact opens the
 * crash objects, then calls Failfunc; the result panel, the failure look and the scene reload are
 * separate public steps. Canvas objects are looked up through LevelLayout.EnemyLevel at each call.
 */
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
        // Failfunc and the banner need both calls to return true; if the message's returns false,
        // the retry object is not tried.
        if (!SetActive(L.CrashMessage.Below(canvas, L.Canvas), true) || !SetActive(L.CrashRetry.Below(canvas, L.Canvas), true)) return;
        Failfunc();
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void Failfunc() => RunFailure.Fail(this);

    public void helptext()
    {
        if (Needs(Helptext)) Helptext.gameObject.SetActive(false);
    }

    public void Nothanks()
    {
        var L = LevelLayout.EnemyLevel;
        var panel = L.EnemyResult.Below(FindObject("Canvas"), L.Canvas);
        // Without the panel, no stars are shown and no failure is saved.
        if (!SetActive(panel, true)) return;
        StarRecord.ShowFailure(this, panel, L.EnemyResult, L.EnemyStar1Fill, L.EnemyStar2Fill, L.EnemyStar3Fill);
        StarRecord.SaveFailure(Engine);
    }

    public void playerDisable()
    {
        SetActive(LevelLayout.EnemyLevel.FailureLook.In(player), false);
    }

    public void levelFail() => SceneManager.LoadScene(SceneManager.activeSceneIndex);
}
