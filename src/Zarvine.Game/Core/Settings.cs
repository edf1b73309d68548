using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The settings toggles: each setting is shown by two faces, and the operation bound to a face is named
/// after the state it shows (`SoundOn` is pressed while sound is on and turns it off). 1 on, 0 off.
/// </summary>
public static class Settings
{
    public static IntPrefKey KeyOf(Setting s) => s switch
    {
        Setting.Sound => SavedKeys.SoundVolume,
        Setting.Music => SavedKeys.Music,
        _ => SavedKeys.Vibrate,
    };

    public static bool IsOn(PrefStore prefs, Setting s) => prefs.GetInt(KeyOf(s)) == 1;

    /// <summary>Shows the face of the stored state; an odd stored value leaves the faces as the scene set them.</summary>
    public static void ShowFaces(PrefStore prefs, Setting s, GameObject? onFace, GameObject? offFace)
    {
        int v = prefs.GetInt(KeyOf(s));
        if (v != 0 && v != 1) return;
        Faces(v == 1, onFace, offFace);
    }

    /// <summary>Writes the setting, then swaps the faces to show it. What else a toggle does is the screen's own.</summary>
    public static void Set(PrefStore prefs, Setting s, bool on, GameObject? onFace, GameObject? offFace)
    {
        prefs.SetInt(KeyOf(s), on ? 1 : 0);
        Faces(on, onFace, offFace);
    }

    static void Faces(bool on, GameObject? onFace, GameObject? offFace)
    {
        // The face coming in first, so a pointer never falls through to nothing between the two.
        if (on)
        {
            onFace?.SetActive(true);
            offFace?.SetActive(false);
        }
        else
        {
            offFace?.SetActive(true);
            onFace?.SetActive(false);
        }
    }
}
