using Zarvine.Platform;

namespace Zarvine.Game;

// Pause and the settings toggles of the pause card.
public sealed partial class Retry_Next
{
    /// <summary>
    /// The back key, the player's pause key and the pad's start button pause a run in play and resume a
    /// paused one; on the revive offer and the results they do nothing, so a stray key never declines an
    /// offer or leaves a reward behind. A pad pulled out mid-run pauses it (the player has lost the
    /// controls), and never resumes one.
    /// </summary>
    void BackKey()
    {
        bool inPlay = gamePlayPanel is not null && gamePlayPanel.activeSelf && CanPause;
        if (Input.padUnplugged && inPlay)
        {
            OnPauseBtn();
            return;
        }
        if (!Input.BackPressed(this) && !Input.PausePressed(this) && !Input.GetKeyDown(Engine.Shared<KeyBindings>().Pause, this)) return;
        if (pausePanel is not null && pausePanel.activeSelf) OnResumeBtn();
        else if (inPlay) OnPauseBtn();
    }

    /// <summary>A run in play can pause; a failed one (the crash overlay) or one coasting to the chest cannot.</summary>
    bool CanPause => !finishTrigger.isPlayerfree && PrefStore.GetInt(SavedKeys.IsFail) == 0;

    public void OnPauseBtn()
    {
        if (!SetActive(animPanel, true) || !SetActive(pausePanel, true) || !SetActive(gamePlayPanel, false)) return;
        Time.timeScale = 0f;
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void OnResumeBtn()
    {
        Time.timeScale = 1f;
        if (!SetActive(animPanel, false) || !SetActive(gamePlayPanel, true) || !SetActive(pausePanel, false)) return;
        AdsManager.Instance?.HideAdMobBanner();
    }

    public void SoundOn()
    {
        Settings.Set(PrefStore, Setting.Sound, false, soundonbtn, soundoffbtn);
        BtnpressSound();
    }

    public void SoundOff()
    {
        Settings.Set(PrefStore, Setting.Sound, true, soundonbtn, soundoffbtn);
        BtnpressSound();
    }

    public void MusicOn()
    {
        Settings.Set(PrefStore, Setting.Music, false, musiconbtn, musicoffbtn);
        BtnpressSound();
        LevelSongPlayer.instance?.StopMusic();
    }

    public void MusicOff()
    {
        Settings.Set(PrefStore, Setting.Music, true, musiconbtn, musicoffbtn);
        BtnpressSound();
        LevelSongPlayer.instance?.PlayMusic();
    }

    public void VibrateOn() => Settings.Set(PrefStore, Setting.Vibrate, false, vibrateOn, vibrateOff);

    public void VibrateOff() => Settings.Set(PrefStore, Setting.Vibrate, true, vibrateOn, vibrateOff);
}
