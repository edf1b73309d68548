using System.Globalization;
using System.Text;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The import of an own song, on the file picker's window: once a file is picked the confirm button
/// shows; confirming checks the file, copies it into the imported-songs folder under the next song
/// number, stores its name, appends its button to the song list and its clip to the level music, and
/// closes the window. A file that cannot be imported is refused with a message in the window, before
/// anything is written, and the window stays open. The check and the copy run off the main thread, so
/// a large file never stalls a frame.
/// </summary>
public sealed class GetLink : Component
{
    public int count;
    public Text? loadFileText;
    public GameObject? ok_Button;
    public string songName = "";

    /// <summary>Where the refusals and the progress are shown.</summary>
    public Text? messageText;

    Task<ImportOutcome>? running;
    GameObject? closing;
    string importing = "";

    /// <summary>True while a confirmed file is being checked or copied.</summary>
    public bool Busy => running is not null;

    public readonly record struct ImportOutcome(bool Ok, string Message);

    public override void Start()
    {
        if (!SetActive(ok_Button, false)) return;
        // The number the list and the level music give the next song; a stray file in the folder changes nothing.
        count = ImportedSongs.Next(PrefStore);
    }

    public override void Update()
    {
        // A choice taken back (a bad typed path clears the label) must not stay armed.
        if (ok_Button is not null && ok_Button.activeSelf == string.IsNullOrEmpty(loadFileText?.text)) ok_Button.SetActive(!ok_Button.activeSelf);
        if (running is { IsCompleted: true } task)
        {
            running = null;
            if (ok_Button?.GetComponent<Button>() is Button b) b.interactable = true;
            var outcome = task.IsFaulted ? new ImportOutcome(false, "The song could not be added: " + task.Exception?.InnerException?.Message) : task.Result;
            if (outcome.Ok) Finish();
            else Say(outcome.Message);
        }
    }

    public static string SongsFolder(Engine engine) => ImportedSongs.Folder(engine);

    public void OkButtonClicked(GameObject? fileCanvas) => CopySoundFileAndSaveData(loadFileText?.text ?? "", fileCanvas);

    /// <summary>Starts the import of <paramref name="path"/>; <paramref name="canva"/> (the picker window) closes once it is done.</summary>
    public void CopySoundFileAndSaveData(string path, GameObject? canva)
    {
        if (running is not null) return;
        songName = DisplayName(path);
        string folder = SongsFolder(Engine);
        string target = Path.Combine(folder, count.ToString(CultureInfo.InvariantCulture) + ".mp3");
        // Two songs may share a name; only the same file twice is refused, and that is told by its bytes.
        var imported = new List<(string file, string name)>();
        for (int n = ImportedSongs.First(PrefStore); n < count; n++)
            imported.Add((ImportedSongs.FileOf(Engine, n), PrefStore.GetString(SavedKeys.SongName.For(n))));
        closing = canva;
        importing = path;
        Say("Checking the file…");
        if (ok_Button?.GetComponent<Button>() is Button b) b.interactable = false;
        var log = Engine.Log;
        running = Task.Run(() => Import(path, folder, target, imported, log));
    }

    static ImportOutcome Import(string path, string folder, string target, List<(string file, string name)> imported, Log log)
    {
        var verdict = SongFileCheck.Check(path);
        if (!verdict.Ok) return new ImportOutcome(false, verdict.Message);
        foreach (var (file, name) in imported)
            if (GameFiles.SameContent(path, file)) return new ImportOutcome(false, $"This file is already imported, as \"{name}\".");
        if (!GameFiles.CreateFolder(folder)) return new ImportOutcome(false, "The songs folder cannot be created.");
        // A file on the next number with no saved name is a leftover of an import cut short between the
        // copy and the name: ours, so it is moved aside (never deleted) rather than blocking every import.
        if (File.Exists(target) || Directory.Exists(target))
        {
            if (GameFiles.MoveAside(target) is not string aside)
                return new ImportOutcome(false, $"A file named {Path.GetFileName(target)} is already in the songs folder and cannot be moved aside; nothing was added.");
            log.Debug($"Import: the leftover {Path.GetFileName(target)} with no saved name was moved aside to {Path.GetFileName(aside)}");
        }
        if (!GameFiles.CopyFileNoOverwrite(path, target))
            return new ImportOutcome(false, "The file could not be copied (the disk may be full).");
        return new ImportOutcome(true, "");
    }

    // On the main thread, once the file is in place: the name, the button and the clip.
    void Finish()
    {
        string key = count.ToString(CultureInfo.InvariantCulture);
        PrefStore.SetString(SavedKeys.SongName.For(count), songName);
        FilePicker.RememberFolder(PrefStore, importing);
        AudioManager.Instance?.CreateButtonForSounds();
        var player = LevelSongPlayer.instance;
        // The song's beats are found in the background now, before it is first played.
        BeatMaps.Prepare(Engine.DataPath + "/Songs/" + key + ".mp3", Log);
        if (player is not null)
        {
            player.newsongsInResources.Add(Engine.Audio.LoadClip("file://" + Engine.DataPath + "/Songs/" + key + ".mp3"));
            Log.Debug($"Clip list size {player.newsongsInResources.Count}");
        }
        if (closing is not null) Destroy(closing);
        else Say($"\"{songName}\" was added.");
    }

    void Say(string text)
    {
        if (Needs(messageText)) messageText.text = text;
    }

    /// <summary>
    /// The name a picked file is shown under: its file name without folders and its last extension,
    /// with control characters (a line break in a file name) turned into spaces.
    /// </summary>
    public static string DisplayName(string path)
    {
        string name = GameFiles.FileNameWithoutExtension(path.TrimEnd('/', '\\'));
        if (name.Length == 0) name = Path.GetFileName(path.TrimEnd('/', '\\'));
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString().Trim();
    }
}
