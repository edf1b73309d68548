using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The controls of one song button, bound in the template so that every copy calls the list with
/// itself: a tap previews, the unlocked control plays, the two lock controls unlock.
/// </summary>
public sealed class SongButton : Component
{
    AudioManager? List => GetComponentInParent<AudioManager>() ?? AudioManager.Instance;

    public void Tap() => List?.PlaySound(gameObject);

    public void PlayAndLoad() => List?.PlaySongAndLoadLevel(gameObject);

    public void BuyWithCoins() => List?.CoinToUnlockSong(gameObject);

    public void WatchVideo() => List?.WatchVideoToUnlockSong(gameObject);
}
