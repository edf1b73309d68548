using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The deals panel: coins for a rewarded video, five purchase buttons that take no money (the game sells
/// nothing; each button says so), and the developer's unlock of every character and built-in song.
/// </summary>
public sealed class PurchaseDeals : Component
{
    /// <summary>Characters 0 to 14 come with the developer's unlock.</summary>
    public const int UnlockedCharacters = 15;

    public void RewardedCoins() => AdsManager.Instance?.ShowRewardedVideToCoins();

    // Nothing is sold: these buttons take no money and change nothing.
    public void BtnPurchase0() { }
    public void BtnPurchase1() { }
    public void BtnPurchase2() { }
    public void BtnPurchase3() { }
    public void BtnPurchase4() { }

    /// <summary>A testing control (developer strip): every character 0–14 and every built-in song unlocked, then the scene again.</summary>
    public void PurchasePlayersAndSongs()
    {
        for (int i = 0; i < UnlockedCharacters; i++) PrefStore.SetInt(Store.OwnedKey(i), 1);
        int songs = PrefStore.GetInt(SavedKeys.ResourceSongCount);
        for (int i = 0; i <= songs; i++)
        {
            PrefStore.SetInt(SavedKeys.Unlock.For(i), 1);
            PrefStore.SetInt(SavedKeys.CoinUnlock.For(i), 1);
        }
        SceneManager.LoadScene(SceneManager.activeSceneIndex);
    }
}
