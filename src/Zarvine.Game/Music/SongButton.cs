using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The controls of one song button, bound in the template so that every copy calls the list with
/// itself: a tap previews, the unlocked control plays, the two lock controls unlock.
/// A button of the list wears its children only while in view (<see cref="SongRowFaces"/>); the
/// children's controls stay bound to the spare button that carries them, which passes each call on to
/// the button wearing them.
/// </summary>
public sealed class SongButton : Component
{
    /// <summary>What this button shows while it wears no children.</summary>
    [MayStayEmpty("made when the list makes the button")] public SongRowLook? look;

    /// <summary>On a list's button: the spare button whose children it wears now, if any.</summary>
    [MayStayEmpty("only while the button is in view")] public SongButton? face;

    /// <summary>On a spare button: the list's button wearing its children now, if any.</summary>
    [MayStayEmpty("only while its children are lent")] public SongButton? wearer;

    AudioManager? List => GetComponentInParent<AudioManager>() ?? AudioManager.Instance;

    GameObject Row => wearer is not null ? wearer.gameObject : gameObject;

    public void Tap() => List?.PlaySound(Row);

    public void PlayAndLoad() => List?.PlaySongAndLoadLevel(Row);

    public void BuyWithCoins() => List?.CoinToUnlockSong(Row);

    public void WatchVideo() => List?.WatchVideoToUnlockSong(Row);

    /// <summary>Makes sure a list's button has its children, for whoever reads or presses them out of view.</summary>
    public void WearFace()
    {
        if (look is null || face is not null || transform.childCount > 0) return;
        GetComponentInParent<AudioManager>()?.Faces?.Lend(this);
    }
}
