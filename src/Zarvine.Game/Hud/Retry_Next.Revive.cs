using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

// The revive offer: a countdown from 25 before "No thanks" shows, and the blinking continue.
public sealed partial class Retry_Next
{
    public const int ReviveStart = 25;
    public const float ReviveTick = 0.18f;
    public const float BlinkStep = 0.2f;

    public void StartReviveCountDown() => ReviveCountDown();

    void ReviveCountDown()
    {
        CancelInvoke(nameof(SetNOthanksButton));
        if (!SetActive(revivepanel, true) || !SetActive(gamePlayPanel, false) || !SetActive(nothanksbutton, false)) return;
        revivecount = ReviveStart;
        if (!Needs(reviveCountText)) return;
        reviveCountText.text = "25";
        Invoke(nameof(SetNOthanksButton), ReviveTick);
        AdsManager.Instance?.ShowAdMobBanner();
    }

    void SetNOthanksButton()
    {
        if (revivecount > 0) revivecount--;
        if (!Needs(reviveCountText)) return;
        reviveCountText.text = revivecount.ToString(CultureInfo.InvariantCulture);
        Invoke(nameof(SetNOthanksButton), ReviveTick);
        if (revivecount == 0) SetActive(nothanksbutton, true);
    }

    public void RewardcontiGame() => AdsManager.Instance?.ShowRewardedVideToContiGame();

    public void ContinueGame()
    {
        mousepressed = false;
        PrefStore.SetInt(SavedKeys.IsFail, 0);
        var player = FindWithTag("Player");
        if (!Needs(player) || !SetActive(layout.FailureLook.In(player), false) || !SetActive(layout.NormalLook.In(player), true)
            || !SetActive(revivepanel, false) || !SetActive(gamePlayPanel, true)) return;
        showCount = 0;
        playerObj = player;
        // The runner stands where it failed, often inside the hazard's sweep: the untouchable blink
        // waits for the player to drive off again, and the tap hint says so meanwhile.
        blinkPending = true;
        taptext?.SetActive(true);
        stopit = false;
        LevelSongPlayer.instance?.PlayMusic();
        CancelInvoke(nameof(SetNOthanksButton));
        revivecount = ReviveStart;
        AdsManager.Instance?.HideAdMobBanner();
    }

    /// <summary>True from a continue until the runner is first driven again; the blink starts then.</summary>
    public bool blinkPending { get; private set; }

    void StartBlinkOnDrive()
    {
        if (!blinkPending || Time.timeScale <= 0f || !PathFollower.HeldToDrive(Input)) return;
        blinkPending = false;
        HideAndShow();
    }

    // The normal look blinks for 1.4 s, then the character can be hit again.
    void HideAndShow()
    {
        if (playerObj is null) return;
        var look = layout.NormalLook.In(playerObj);
        if (!Needs(look)) return;
        look.SetActive(!look.activeInHierarchy);
        showCount++;
        if (showCount <= 7)
        {
            Invoke(nameof(HideAndShow), BlinkStep);
            return;
        }
        look.SetActive(true);
        var collider = playerObj.GetComponent<Collider>();
        if (collider is not null) collider.enabled = true;
    }
}
