namespace Zarvine.Game;

// Pause and the settings toggles of the pause card.
public sealed partial class Retry_Next
{
    public void OnPauseBtn()
    {
        animPanel?.SetActive(true);
        pausePanel?.SetActive(true);
        gamePlayPanel?.SetActive(false);
        Time.timeScale = 0f;
        AdsManager.Instance?.ShowAdMobBanner();
    }

    public void OnResumeBtn()
    {
        Time.timeScale = 1f;
        animPanel?.SetActive(false);
        gamePlayPanel?.SetActive(true);
        pausePanel?.SetActive(false);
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
