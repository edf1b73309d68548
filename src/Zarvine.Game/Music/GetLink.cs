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

    /// <summary>True while a confirmed file is being checked or copied.</summary>
    public bool Busy => running is not null;

    public readonly record struct ImportOutcome(bool Ok, string Message);

    public override void Start()
    {
        if (!SetActive(ok_Button, false)) return;
        string folder = SongsFolder(Engine);
        int files = GameFiles.FolderExists(folder) ? GameFiles.CountFiles(folder) : 0;
        count = files + PrefStore.GetInt(SavedKeys.ResourceSongCount, 0) + 1;
        // A number whose name is already saved belongs to a song whose file went missing: never write over it.
        while (PrefStore.HasKey(SavedKeys.SongName.For(count))) count++;
    }

    public override void Update()
    {
        if (ok_Button is not null && !ok_Button.activeSelf && !string.IsNullOrEmpty(loadFileText?.text)) ok_Button.SetActive(true);
        if (running is { IsCompleted: true } task)
        {
            running = null;
            if (ok_Button?.GetComponent<Button>() is Button b) b.interactable = true;
            var outcome = task.IsFaulted ? new ImportOutcome(false, "The song could not be added: " + task.Exception?.InnerException?.Message) : task.Result;
            if (outcome.Ok) Finish();
            else Say(outcome.Message);
        }
    }

    public static string SongsFolder(Engine engine) => Path.Combine(engine.DataPath, "Songs");

    public void OkButtonClicked(GameObject? fileCanvas) => CopySoundFileAndSaveData(loadFileText?.text ?? "", fileCanvas);

    /// <summary>Starts the import of <paramref name="path"/>; <paramref name="canva"/> (the picker window) closes once it is done.</summary>
    public void CopySoundFileAndSaveData(string path, GameObject? canva)
    {
        if (running is not null) return;
        songName = DisplayName(path);
        string taken = NameTaken(songName);
        if (taken.Length > 0)
        {
            Say($"\"{songName}\" is already imported under that name.");
            return;
        }
        string folder = SongsFolder(Engine);
        string target = Path.Combine(folder, count.ToString(CultureInfo.InvariantCulture) + ".mp3");
        closing = canva;
        Say("Checking the file…");
        if (ok_Button?.GetComponent<Button>() is Button b) b.interactable = false;
        running = Task.Run(() => Import(path, folder, target));
    }

    static ImportOutcome Import(string path, string folder, string target)
    {
        var verdict = SongFileCheck.Check(path);
        if (!verdict.Ok) return new ImportOutcome(false, verdict.Message);
        if (!GameFiles.CreateFolder(folder)) return new ImportOutcome(false, "The songs folder cannot be created.");
        if (File.Exists(target))
            return new ImportOutcome(false, $"A file named {Path.GetFileName(target)} is already in the songs folder; nothing was added.");
        if (!GameFiles.CopyFileNoOverwrite(path, target))
            return new ImportOutcome(false, "The file could not be copied (the disk may be full).");
        return new ImportOutcome(true, "");
    }

    // On the main thread, once the file is in place: the name, the button and the clip.
    void Finish()
    {
        string key = count.ToString(CultureInfo.InvariantCulture);
        PrefStore.SetString(SavedKeys.SongName.For(count), songName);
        AudioManager.Instance?.CreateButtonForSounds();
        var player = LevelSongPlayer.instance;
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

    // The number of an imported song already shown under this name, or "".
    string NameTaken(string name)
    {
        int builtIn = PrefStore.GetInt(SavedKeys.ResourceSongCount);
        for (int n = builtIn + 1; ; n++)
        {
            var k = SavedKeys.SongName.For(n);
            if (!PrefStore.HasKey(k)) return "";
            if (string.Equals(PrefStore.GetString(k), name, StringComparison.Ordinal)) return k.Name;
        }
    }
}
