using System.Numerics;
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The in-game file browser for own songs: a window over the song list with the folder's path (type a
/// path and press Enter to go there), the folders then the MP3 files of the folder, buttons for the
/// folder above, the home folder and the music folder, the chosen file's full path, a message line and
/// the confirm button of <see cref="GetLink"/>. It opens where the last import was taken from. Mouse: a
/// click opens a folder or picks a file, whose row then stays marked. Keys, while the path field does not
/// have them: Up and Down move the highlight, Enter opens or picks it, Backspace goes up a folder, Escape
/// closes the window.
/// </summary>
public sealed class FilePicker : Component
{
    public const string WindowName = "FilePicker";
    /// <summary>Rows shown at most; a larger folder says how many more it holds.</summary>
    public const int MaxRows = 400;

    public InputField? pathField;
    public Text? chosenLabel;
    public Text? messageLabel;
    public RectTransform? rows;
    public ScrollRect? rowsView;
    public GetLink? import;

    public string folder = "";
    /// <summary>The full path of the chosen file, or "" while none is.</summary>
    public string chosen = "";
    readonly List<(string path, bool isFolder, Image look, Text label)> entries = new();
    int highlight = -1;

    static readonly Color FolderColor = Color.FromRgb(0xE4EAFF);
    static readonly Color FileColor = Color.FromRgb(0xFFFFFF);
    static readonly Color HighlightColor = Color.FromRgb(0xFFE7A8);
    static readonly Color ChosenColor = Color.FromRgb(0xBFEBD3);
    static readonly Color ChosenHighlightColor = Color.FromRgb(0x9EDDBB);

    /// <summary>The entries listed now, in order: folders first, then MP3 files.</summary>
    public IReadOnlyList<(string path, bool isFolder)> Entries => entries.ConvertAll(e => (e.path, e.isFolder));

    /// <summary>The row of the chosen file in the folder listed now, or -1.</summary>
    public int ChosenRow => chosen.Length == 0 ? -1 : entries.FindIndex(e => !e.isFolder && e.path == chosen);

    /// <summary>The row the keys have moved to, or -1.</summary>
    public int HighlightedRow => highlight;

    /// <summary>The home folder, where the picker goes when the music folder is missing.</summary>
    public static string HomeFolder => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The desktop's music folder.</summary>
    public static string MusicFolder
    {
        get
        {
            var m = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
            return string.IsNullOrEmpty(m) ? Path.Combine(HomeFolder, "Music") : m;
        }
    }

    /// <summary>
    /// Opens the picker over <paramref name="list"/> (or brings the open one back); with
    /// <paramref name="file"/> (a dropped file) it opens at that file's folder with the file picked.
    /// </summary>
    public static FilePicker Open(Engine engine, AudioManager? list, string? file)
    {
        var open = engine.FindFirstObjectOfType<FilePicker>();
        var picker = open ?? Build(engine);
        if (file is not null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir is not null && Directory.Exists(dir)) picker.Browse(dir);
            picker.Choose(file);
        }
        else if (open is null) picker.Browse(StartFolder(engine.Prefs));
        return picker;
    }

    /// <summary>Where a new picker opens: the folder of the last import while it is there, else the music folder, else home.</summary>
    public static string StartFolder(PrefStore prefs)
    {
        string last = prefs.GetString(SavedKeys.ImportFolder);
        if (last.Length > 0 && Directory.Exists(last)) return last;
        return Directory.Exists(MusicFolder) ? MusicFolder : HomeFolder;
    }

    /// <summary>Keeps the folder of <paramref name="importedFile"/> for the next picker, in this launch and the next.</summary>
    public static void RememberFolder(PrefStore prefs, string importedFile)
    {
        string? dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(importedFile)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return; }
        if (!string.IsNullOrEmpty(dir)) prefs.SetString(SavedKeys.ImportFolder, dir);
    }

    static FilePicker Build(Engine engine)
    {
        var canvas = Ui.Canvas(engine, WindowName, 40);
        var c = canvas.transform;
        var picker = canvas.AddComponent<FilePicker>();
        // The picker's keys are its own: Escape closes it and nothing under it.
        canvas.AddComponent<KeyPanel>();
        Ui.Backdrop(engine, c, "Backdrop");
        var win = Ui.Panel(engine, c, "Window", new Vector2(980, 1600), Ui.PanelColor, radius: 48);
        win.shadow = 30;
        var w = win.transform;
        var title = Ui.Label(engine, w, "Title", "Add a song", 60, Ui.Ink, new Vector2(0, -80), new Vector2(900, 90), Ui.Top);
        title.fontStyle = FontStyle.Bold;

        var pathBox = Ui.Panel(engine, w, "Path", new Vector2(900, 90), new Color(0.95f, 0.94f, 0.99f), new Vector2(0, -185), Ui.Top, 30);
        var field = pathBox.gameObject.AddComponent<InputField>();
        var pathText = Ui.Label(engine, pathBox.transform, "Text", "", 32, Ui.Ink, box: new Vector2(860, 80));
        pathText.alignment = TextAnchor.MiddleLeft;
        pathText.wrap = false;
        field.textComponent = pathText;
        field.onEndEdit = picker.PathTyped;
        picker.pathField = field;

        Ui.Button(engine, w, "Up", "Up", new Vector2(280, 80), new Vector2(-310, -290), Ui.Calm, picker.Up, Ui.Top);
        Ui.Button(engine, w, "Home", "Home", new Vector2(280, 80), new Vector2(0, -290), Ui.Calm, picker.GoHome, Ui.Top, "home");
        Ui.Button(engine, w, "Music", "Music", new Vector2(280, 80), new Vector2(310, -290), Ui.Calm, picker.GoMusic, Ui.Top, "play");

        var view = Ui.Panel(engine, w, "Files", new Vector2(900, 820), new Color(0.97f, 0.96f, 1f), new Vector2(0, -760), Ui.Top, 24);
        view.gameObject.AddComponent<Mask>();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.scrollSensitivity = 90;
        var content = Ui.Rect(engine, view.transform, "Rows", new Vector2(0, 10), Vector2.Zero, Ui.Top);
        var crt = content.GetComponent<RectTransform>()!;
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        var col = content.AddComponent<VerticalLayoutGroup>();
        col.spacing = 6;
        col.padding = new Padding(8, 8, 8, 8);
        col.fitContent = true;
        sr.content = crt;
        picker.rows = crt;
        picker.rowsView = sr;

        var chosen = Ui.Label(engine, w, "Chosen", "", 30, Ui.Ink, new Vector2(0, -1240), new Vector2(900, 100), Ui.Top);
        picker.chosenLabel = chosen;
        var message = Ui.Label(engine, w, "Message", "Pick an MP3 file, or drop one on the window.", 34, Ui.SoftInk, new Vector2(0, -1340), new Vector2(900, 100), Ui.Top);
        message.fontStyle = FontStyle.Bold;
        picker.messageLabel = message;

        Ui.Button(engine, w, "Cancel", "Cancel", new Vector2(400, 110), new Vector2(-220, 100), Ui.Quiet, picker.Close, Ui.Bottom);
        var link = canvas.AddComponent<GetLink>();
        link.loadFileText = chosen;
        link.messageText = message;
        var ok = Ui.Button(engine, w, "Ok", "Add song", new Vector2(400, 110), new Vector2(220, 100), Ui.Go, () => link.OkButtonClicked(canvas), Ui.Bottom);
        link.ok_Button = ok.gameObject;
        ok.gameObject.SetActive(false);
        picker.import = link;
        return picker;
    }

    public override void Update()
    {
        var ui = Engine.GetSystem<UiSystem>();
        if (ui?.Focused == pathField && pathField is not null) return;
        if (Input.GetKeyDown(Key.Escape, this)) { Close(); return; }
        if (Input.GetKeyDown(Key.Down, this)) Highlight(highlight + 1);
        else if (Input.GetKeyDown(Key.Up, this)) Highlight(highlight - 1);
        else if (Input.GetKeyDown(Key.Enter, this) && highlight >= 0 && highlight < entries.Count) Activate(highlight);
        else if (Input.GetKeyDown(Key.Backspace, this)) Up();
    }

    /// <summary>Lists <paramref name="dir"/>: its folders, then its MP3 files, each by name.</summary>
    public void Browse(string dir)
    {
        string full;
        List<string> folders, files;
        try
        {
            full = Path.GetFullPath(dir);
            var info = new DirectoryInfo(full);
            folders = new List<string>();
            files = new List<string>();
            foreach (var e in info.EnumerateFileSystemInfos())
            {
                if (e.Name.StartsWith('.')) continue;
                if (e is DirectoryInfo) folders.Add(e.FullName);
                else if (e.Extension.Equals(".mp3", StringComparison.OrdinalIgnoreCase)) files.Add(e.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Say($"That folder cannot be opened: {e.Message}");
            return;
        }
        folders.Sort(StringComparer.OrdinalIgnoreCase);
        files.Sort(StringComparer.OrdinalIgnoreCase);
        folder = full;
        if (pathField is not null) pathField.text = full;
        ClearRows();
        int shown = 0;
        foreach (var f in folders)
            if (shown++ < MaxRows) AddRow(f, true);
        foreach (var f in files)
            if (shown++ < MaxRows) AddRow(f, false);
        if (shown > MaxRows) Say($"{shown - MaxRows} more entries are not listed; type a path to reach them.");
        else if (shown == 0) Say("No folders or MP3 files here.");
        else Say("");
        // Back in the chosen file's folder, its row is marked again and the keys start from it.
        highlight = ChosenRow;
        for (int i = 0; i < entries.Count; i++) Restyle(i);
        if (rowsView is not null) rowsView.StopMovement();
        if (rows is not null) rows.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Picks <paramref name="file"/>: its full path goes into the import's label.</summary>
    public void Choose(string file)
    {
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Unchoose();
            Say("That is not a usable path.");
            return;
        }
        int before = ChosenRow;
        chosen = full;
        if (chosenLabel is not null) chosenLabel.text = full;
        int row = ChosenRow;
        if (before >= 0) Restyle(before);
        if (row >= 0)
        {
            int old = highlight;
            highlight = row;
            if (old >= 0 && old < entries.Count) Restyle(old);
            Restyle(row);
            KeepInView(row);
        }
        Say("Press \"Add song\" to add it.");
    }

    /// <summary>Takes the choice back: no file is chosen and "Add song" hides.</summary>
    public void Unchoose()
    {
        int row = ChosenRow;
        chosen = "";
        if (chosenLabel is not null) chosenLabel.text = "";
        if (row >= 0) Restyle(row);
    }

    public void Up()
    {
        var parent = Directory.GetParent(folder);
        if (parent is not null) Browse(parent.FullName);
    }

    public void GoHome() => Browse(HomeFolder);

    public void GoMusic()
    {
        if (Directory.Exists(MusicFolder)) Browse(MusicFolder);
        else
        {
            Browse(HomeFolder);
            Say("There is no music folder; here is the home folder.");
        }
    }

    public void Close() => Destroy(gameObject);

    /// <summary>A path typed into the path field: a folder is opened, a file is picked.</summary>
    public void PathTyped(string typed)
    {
        var p = typed.Trim();
        if (p.StartsWith('~')) p = HomeFolder + p[1..];
        if (p.Length == 0) return;
        if (Directory.Exists(p)) Browse(p);
        else if (File.Exists(p)) Choose(p);
        else
        {
            // What the field now says is not what "Add song" would add: the old choice must not stay armed.
            Unchoose();
            Say("There is no folder or file at that path.");
        }
    }

    void Activate(int i)
    {
        var (path, isFolder, _, _) = entries[i];
        if (isFolder) Browse(path);
        else Choose(path);
    }

    void Highlight(int i)
    {
        if (entries.Count == 0) return;
        i = Math.Clamp(i, 0, entries.Count - 1);
        int old = highlight;
        highlight = i;
        if (old >= 0 && old < entries.Count) Restyle(old);
        Restyle(i);
        KeepInView(i);
    }

    // A row's look: the chosen file stands out in green (a deeper green under the keys' highlight).
    void Restyle(int i)
    {
        var (path, isFolder, look, label) = entries[i];
        bool isChosen = !isFolder && path == chosen, lit = i == highlight;
        look.color = isChosen ? (lit ? ChosenHighlightColor : ChosenColor) : lit ? HighlightColor : isFolder ? FolderColor : FileColor;
        if (!isFolder) label.fontStyle = isChosen ? FontStyle.Bold : FontStyle.Normal;
    }

    // Scrolls just enough for the highlighted row to show.
    void KeepInView(int i)
    {
        if (rowsView?.ViewRect is not RectTransform view || rows is null) return;
        const float rowStep = 84 + 6;
        float top = 8 + i * rowStep, bottom = top + 84;
        float at = rows.anchoredPosition.Y, height = view.rectSize.Y;
        if (top < at) rows.anchoredPosition = new Vector2(0, top);
        else if (bottom > at + height) rows.anchoredPosition = new Vector2(0, bottom - height + 8);
    }

    void AddRow(string path, bool isFolder)
    {
        if (rows is null) return;
        string name = Path.GetFileName(path);
        var img = Ui.Panel(Engine, rows.transform, "Row", new Vector2(860, 84), isFolder ? FolderColor : FileColor, radius: 18);
        var label = Ui.Label(Engine, img.transform, "Label", isFolder ? name + "/" : name, 34, isFolder ? Ui.Calm : Ui.Ink, box: new Vector2(820, 80));
        label.alignment = TextAnchor.MiddleLeft;
        label.wrap = false;
        if (isFolder) label.fontStyle = FontStyle.Bold;
        var b = img.gameObject.AddComponent<Button>();
        int index = entries.Count;
        b.onClick.AddListener(() => Activate(index));
        entries.Add((path, isFolder, img, label));
    }

    void ClearRows()
    {
        entries.Clear();
        if (rows is null) return;
        var t = rows.transform;
        for (int i = t.childCount - 1; i >= 0; i--) Engine.DestroyImmediate(t.GetChild(i).gameObject);
    }

    void Say(string text)
    {
        if (messageLabel is not null) messageLabel.text = text;
    }
}
