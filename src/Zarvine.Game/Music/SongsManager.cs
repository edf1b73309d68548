using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// A song chooser built from scene objects named by song number, beside the song list: a tap on an
/// item's CD plays or pauses its packaged song on the "AdSource" object's source and spins that CD;
/// items unlock by a rewarded video. Its unlock flags live under "CdUnlock" + number, keys of its own,
/// so they never overwrite the song names the list keeps under the bare numbers.
/// </summary>
public sealed class SongsManager : Component
{
    public Image? cdImage;
    [MayStayEmpty("the item being unlocked")] public GameObject? selectedSongToUnlock;
    [MayStayEmpty("found when it starts")] public AudioSource? adSource;
    public int lastSongNumber;
    public Sprite? LockButtonBg;
    public Sprite? UnLockButtonBg;

    public static IntPrefKey UnlockKey(int song) => SavedKeys.CdUnlock.For(song);

    public override void Start()
    {
        adSource = FindObject("AdSource")?.GetComponent<AudioSource>();
        PrefStore.SetInt(UnlockKey(1), 1);
        CheckToUnlockSong();
    }

    public void CheckToUnlockSong()
    {
        for (int p = 1; p <= lastSongNumber; p++)
        {
            if (PrefStore.GetInt(UnlockKey(p)) != 1) continue;
            var item = FindObject(p.ToString(CultureInfo.InvariantCulture));
            if (item is null) continue;
            selectedSongToUnlock = item;
            UnlockSong();
        }
    }

    public void UnlockSong()
    {
        var item = selectedSongToUnlock;
        if (item is null) return;
        if (!SetActive(Part(item, 0), true)) return;
        if (Part(item, 3)?.GetComponent<Text>() is Text status) status.text = "Ready To Play";
        if (item.transform.childCount > 1) item.transform.GetChild(1).gameObject.SetActive(false);
        if (item.GetComponent<Button>() is Button b) b.interactable = true;
        if (int.TryParse(item.name, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) PrefStore.SetInt(UnlockKey(n), 1);
    }

    public void WatchVideoToUnLock(GameObject? selectedSong)
    {
        selectedSongToUnlock = selectedSong;
        AdsManager.Instance?.ShowRewardedVideToUnlockSong();
    }

    public void UnlockSongAfterWatchingVideo() => UnlockSong();

    public void PlaySong(GameObject? selectedSong)
    {
        if (selectedSong is null || adSource is null) return;
        if (int.TryParse(selectedSong.name, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) PrefStore.SetInt(SavedKeys.SelectedSongForPlay, n);
        adSource.Stop();
        adSource.clip = Resources.Load<AudioClip>("Songs/" + selectedSong.name);
        adSource.Play();
    }

    /// <summary>A tap on an item's CD: the others stop, this one plays, pauses or resumes.</summary>
    public void CdPress(GameObject? tapped)
    {
        if (tapped is null) return;
        for (int p = 1; p <= lastSongNumber; p++)
        {
            string name = p.ToString(CultureInfo.InvariantCulture);
            if (name == tapped.name) continue;
            var other = FindObject(name);
            if (other is null) continue;
            if (!SetActive(Part(other, 4), true) || !SetActive(Part(other, 5), false)) return;
            if (Part(other, 2)?.GetComponent<CDRotate>() is CDRotate r) r.enabled = false;
        }
        var spin = Part(tapped, 2)?.GetComponent<CDRotate>();
        if (spin is { enabled: true })
        {
            if (!SetActive(Part(tapped, 4), true) || !SetActive(Part(tapped, 5), false)) return;
            spin.enabled = false;
            adSource?.Pause();
            return;
        }
        if (!SetActive(Part(tapped, 4), false) || !SetActive(Part(tapped, 5), true)) return;
        if (spin is not null) spin.enabled = true;
        if (adSource is null) return;
        if (adSource.clip is not null && adSource.clip.name == tapped.name)
        {
            adSource.UnPause();
            return;
        }
        adSource.Stop();
        var clip = Resources.Load<AudioClip>("Songs/" + tapped.name);
        if (cdImage is not null) cdImage.sprite = Resources.Load<Sprite>("Cd/" + tapped.name);
        adSource.clip = clip;
        adSource.Play();
    }

    // Child 0 → child i of an item: its marker, CD, status and indicators.
    static GameObject? Part(GameObject item, int i)
    {
        if (item.transform.childCount == 0) return null;
        var group = item.transform.GetChild(0);
        return i < group.childCount ? group.GetChild(i).gameObject : null;
    }
}
