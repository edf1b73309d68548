using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The reward trigger at the chest: opens it, turns the camera and, 1.5 s later, records the level as passed.</summary>
public sealed class OntrigReward : Component
{
    public const float CompleteDelay = 1.5f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var chest = FindObject("RewardChest")?.GetComponent<RewardChestHandler>();
        if (!Needs(chest)) return;
        chest.ActivateReward();
        var camera = FindObject("Main Camera");
        if (!Needs(camera)) return;
        camera.AddComponent<CamRotatae>();
        Invoke(nameof(Complete), CompleteDelay);
    }

    public void Complete()
    {
        if (SceneManager.activeSceneIndex == SceneMap.PlayerLevel)
            StageReward.RecordPlayerLevel(PrefStore, MyLevels.PlayerLevelChoice.Of(Engine).StarKey, Retry_Next.StageReward);
        else
            StageReward.RecordCompletion(PrefStore, SceneManager.activeSceneIndex, Retry_Next.StageReward);
        if (Retry_Next.instance.Alive()) Retry_Next.instance!.CompletePanel();
        AdsManager.Instance?.ShowAdMobBanner();
        AdsManager.Instance?.ShowPriorityInterstitial();
    }

    void ActiveCoinbtn()
    {
        // Child 20 of the play panel: no scene of ours places a coin button there, so this finds nothing.
        var L = LevelLayout.Loaded;
        var holder = L.GamePlay.Below(FindObject("Canvas"), L.Canvas)?.transform;
        if (holder is not null && holder.childCount > 20) holder.GetChild(20).gameObject.SetActive(true);
    }
}
