using System.Globalization;
using Zarvine.Game.Level;
using Zarvine.Game.MyLevels;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// A level file dropped on the window of the level selection, or opened by its path: read as the game's
/// levels are read, then offered to play or to edit. A file the loader refuses is shown with the reason
/// and nothing else happens. Nothing is copied into the player's levels: only saving in the editor does that.
/// </summary>
public sealed class LevelFileChoice : Component
{
    public GameObject? panel;
    public Text? title;
    public Text? message;
    public GameObject? play;
    public GameObject? edit;
    public InputField? pathField;
    public LevelSelection? selection;

    LevelData? level;
    string? file, savedName;

    /// <summary>The file offered now, or null (none, or it was refused).</summary>
    public string? Offered => level is null ? null : file;

    public override void Update()
    {
        if (FileDrops.Take(Engine) is string dropped) Open(dropped);
        if (panel is { activeSelf: true } && Input.BackPressed(this)) Close();
    }

    /// <summary>Reads <paramref name="path"/> and offers it, or says why not.</summary>
    public void Open(string path)
    {
        if (!Needs(panel) || !Needs(title) || !Needs(message) || !Needs(play) || !Needs(edit)) return;
        var r = PlayerLevels.ReadFile(path);
        panel.SetActive(true);
        if (!r.Ok)
        {
            level = null;
            file = savedName = null;
            title.text = "Not a level";
            message.text = r.Reason;
            Engine.Log.Debug("Level file refused: " + r.Reason);
        }
        else
        {
            level = r.Level;
            file = r.Path;
            savedName = SavedName(r.Path!);
            title.text = savedName ?? Path.GetFileNameWithoutExtension(r.Path!);
            Engine.Log.Debug("Level file offered: " + r.Path);
            int hazards = r.Level!.rotators.Count + r.Level.enemies.Count;
            message.text = string.Create(CultureInfo.InvariantCulture, $"A level of {LevelLimits.PathLength(r.Level):0} m with {hazards} hazard{(hazards == 1 ? "" : "s")}. Play it, or open it in the editor?");
        }
        play.SetActive(level is not null);
        edit.SetActive(level is not null);
        UiSounds.Play(this, UiSounds.Button);
    }

    // A file of the player's own folder is that level, stars and all.
    string? SavedName(string path)
    {
        var own = PlayerLevels.In(Engine);
        string n = Path.GetFileNameWithoutExtension(path);
        return own is not null && string.Equals(Path.GetDirectoryName(path), own.Folder, StringComparison.Ordinal)
            && path.EndsWith(PlayerLevels.Extension, StringComparison.Ordinal) && PlayerLevels.NameRefusal(n) is null ? n : null;
    }

    /// <summary>The panel with nothing offered yet: a path to type, or a file to drop.</summary>
    public void ShowOpen()
    {
        if (!Needs(panel) || !Needs(title) || !Needs(message)) return;
        Close();
        panel.SetActive(true);
        title.text = "Open a level file";
        message.text = "Type the path of a level file, or drop one on the window.";
        SetActive(play, false);
        SetActive(edit, false);
        // Ready to type into.
        if (pathField is not null) Engine.GetSystem<UiSystem>()?.Focus(pathField);
        UiSounds.Play(this, UiSounds.Button);
    }

    /// <summary>The path typed into the panel's field (Enter or the open button).</summary>
    public void OpenTyped()
    {
        string typed = pathField?.text.Trim() ?? "";
        if (typed.Length > 0) Open(typed);
    }

    public void Play()
    {
        if (level is null || !Needs(selection)) return;
        var (l, f, n) = (level, file, savedName);
        Close();
        selection.PlayFile(l, n, f);
    }

    public void Edit()
    {
        if (level is null || !Needs(selection)) return;
        var (l, f, n) = (level, file, savedName);
        Close();
        selection.EditFile(l, n, f);
    }

    public void Close()
    {
        level = null;
        file = savedName = null;
        SetActive(panel, false);
    }
}
