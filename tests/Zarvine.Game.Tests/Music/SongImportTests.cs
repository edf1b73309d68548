/*
 * Drives the file picker from choosing a file to the finished import, and checks what ends up in
 * the songs folder, the saved names, the visible list and the level music. A test builds a
 * SongListWorld, makes its source files in a temporary folder of its own, opens a picker on one of
 * them with OpenPicker and presses the button through Confirm, which waits for the background
 * work. After that, a closed picker means the import succeeded, while one still open carries a
 * refusal message. Built-in songs hold numbers 1 to 60, so the first import is expected at 61.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class SongImportTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so the random name gives each
    /// case its own source folder, made in the constructor and deleted in Dispose.
    /// </summary>
    readonly string pick = Path.Combine(Path.GetTempPath(), "zarvine-pick-" + Guid.NewGuid().ToString("N"));

    public SongImportTests() => Directory.CreateDirectory(pick);

    public void Dispose() => Directory.Delete(pick, true);

    string Make(string name, byte[] content)
    {
        var p = Path.Combine(pick, name);
        File.WriteAllBytes(p, content);
        return p;
    }

    /// <summary>
    /// Reads the fixture anew on each use, so a test that changes or slices the array cannot affect
    /// another.
    /// </summary>
    static byte[] Tone => File.ReadAllBytes(SongListWorld.Fixture("tone440.mp3"));

    /// <summary>The tone behind a tag of its own: another file that plays the same.</summary>
    static byte[] OtherTone(int k) => [.. Id3Tag(16 + k), .. Tone];

    /// <summary>
    /// With no file the picker opens on a folder and nothing is chosen; with one it opens at the
    /// confirm step. The engine scope lasts until the method returns, so it also covers the two
    /// frames.
    /// </summary>
    static FilePicker OpenPicker(SongListWorld w, string? file = null)
    {
        using var _ = w.Engine.Enter();
        var picker = FilePicker.Open(w.Engine, w.List, file);
        w.Host.RunFrames(2);
        return picker;
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/>: the check, the copy and the decoding run on other threads,
    /// so the wait is counted on the wall clock (headless frames take no time at all on an idle machine and
    /// much longer on a busy one).
    /// </summary>
    static bool RunUntilInTime(SongListWorld w, Func<bool> done, double seconds = 60)
    {
        // The condition is tested before the first frame, so a wait that is already over runs
        // none. Running out of time returns false instead of throwing, which is why callers assert
        // the result.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            w.Host.RunFrame();
        }
        return true;
    }

    /// <summary>Confirms the picked file and waits for the check and the copy.</summary>
    static void Confirm(SongListWorld w, FilePicker picker)
    {
        // Taken before the press because a successful import closes the picker, and the wait below
        // still needs the link.
        var link = picker.import!;
        Assert.True(link.ok_Button!.activeSelf);
        using (w.Engine.Enter()) link.ok_Button.GetComponent<Button>()!.Press();
        // Either outcome ends the wait: success closes the picker, while a refusal leaves it open
        // and clears Busy. Waiting for just one of them would run into the timeout on the other.
        Assert.True(RunUntilInTime(w, () => !picker.Alive() || !link.Busy));
        w.Host.RunFrames(1);
    }

    /// <summary>
    /// The next number must come from the saved names, not from counting files. With 60 built-in
    /// songs and one file in the folder, a file count would give 62 and overwrite "Kept Tune"; the
    /// names 61 and 62 lead to 63.
    /// </summary>
    [Fact]
    public void An_import_never_takes_the_number_of_a_saved_song_whose_file_is_missing()
    {
        // Songs 61 and 62 were imported, then 61's file went missing: the folder holds one file.
        using var w = new SongListWorld(p =>
        {
            p.SetString("61", "Lost Tune");
            p.SetString("62", "Kept Tune");
        });
        // The world is already running here, so the file appears in the folder after the list was
        // built.
        Directory.CreateDirectory(Path.Combine(w.Run.DataDir, "Songs"));
        File.Copy(SongListWorld.Fixture("tone440.mp3"), Path.Combine(w.Run.DataDir, "Songs", "62.mp3"));
        var picker = OpenPicker(w, Make("New Tune.mp3", OtherTone(1)));
        // The number is settled when the picker opens, before the import is confirmed.
        Assert.Equal(63, picker.import!.count);
        Confirm(w, picker);
        Assert.Equal("Lost Tune", w.Prefs.GetString("61"));
        Assert.Equal("Kept Tune", w.Prefs.GetString("62"));
        Assert.Equal("New Tune", w.Prefs.GetString("63"));
        Assert.True(File.Exists(Path.Combine(w.Run.DataDir, "Songs", "63.mp3")));
    }

    /// <summary>
    /// Follows one song through the whole chain in a single run: picker, copied file, saved name,
    /// new list row, player entry, preview and level.
    /// </summary>
    [Fact]
    public void An_import_copies_names_appends_and_plays_in_a_level_without_a_restart()
    {
        // An unlock for number 61 is saved before any such song exists. The row is expected to
        // read "video" after the import, so the new song must not inherit it.
        using var w = new SongListWorld(p => p.SetInt("Unlock61", 1));
        var picker = OpenPicker(w);
        Assert.False(picker.import!.ok_Button!.activeSelf);
        Assert.Equal(61, picker.import.count);
        picker.Browse(pick);
        var file = Make("Best Tune.final.mp3", Tone);
        // The folder was first browsed while empty; browsing again lists the file made since.
        picker.Browse(pick);
        picker.Choose(file);
        w.Host.RunFrames(1);
        Confirm(w, picker);
        Assert.False(picker.Alive());
        Assert.True(File.Exists(Path.Combine(w.Run.DataDir, "Songs", "61.mp3")));
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(w.Run.DataDir, "Songs", "61.mp3")));
        // Just the last extension is dropped, so "Best Tune.final.mp3" becomes "Best Tune.final".
        Assert.Equal("Best Tune.final", w.Prefs.GetString("61"));
        // Child positions count from zero: child 60 is the row of song 61.
        Assert.Equal("61", w.List.ListPanel!.transform.GetChild(60).gameObject.name);
        Assert.Equal("video", w.State(61));
        Assert.Equal(61, LevelSongPlayer.instance!.newsongsInResources.Count);

        // A second import through a new picker takes the next number.
        var second = OpenPicker(w, Make("Other.mp3", OtherTone(1)));
        // The bytes must differ from the first import, because the same content is refused as
        // already imported.
        Assert.Equal(62, second.import!.count);
        Confirm(w, second);
        Assert.Equal("Other", w.Prefs.GetString("62"));

        // Previewing the imported song plays its file.
        w.Tap(61);
        // Decoding runs on another thread, so the clip can be set before it is ready; the wait
        // asks for both a ready clip and playback.
        Assert.True(RunUntilInTime(w, () => w.Music.clip is { isReady: true } && w.Music.isPlaying));
        Assert.Equal(61, w.Prefs.GetInt("lastselectedsong"));
        // Into a level: the same song carries on.
        w.Engine.Scenes.LoadScene(SceneMap.SceneOfLevel(1));
        w.Host.RunFrames(5);
        // Clips are named by song number, not by title.
        Assert.Equal("61", w.Music.clip!.name);
        Assert.True(w.Music.isPlaying);
        Assert.Empty(w.Engine.Log.Errors);
    }

    /// <summary>
    /// A row added while a search is active must obey that search at once, without the text being
    /// typed again.
    /// </summary>
    [Fact]
    public void AnImportWhileASearchIsTypedShowsOnlyWhenTheSearchFindsIt()
    {
        using var w = new SongListWorld();
        var field = SongListLayout.Instance.Search.Below(w.List.gameObject, SongListLayout.Instance.Root)!.GetComponent<InputField>()!;
        field.text = "ferry";
        // Shows that "ferry" matches one built-in song, number 27, so a later change in the
        // visible rows comes from the imports.
        Assert.Equal([27], Enumerable.Range(1, 60).Where(n => w.Button(n).activeSelf));

        Confirm(w, OpenPicker(w, Make("Morning Tea.mp3", Tone)));
        Assert.Equal("Morning Tea", w.Prefs.GetString("61"));
        // The row exists but is hidden, since "Morning Tea" does not contain the search text.
        Assert.False(w.Button(61).activeSelf);
        Confirm(w, OpenPicker(w, Make("Ferry Lights.mp3", OtherTone(1))));
        // "Ferry Lights" matches the lower-case search, so its row appears as soon as it is
        // imported.
        Assert.True(w.Button(62).activeSelf);
        Assert.Equal([27, 62], Enumerable.Range(1, 62).Where(n => w.Button(n).activeSelf));
        // Clearing the search shows both imports.
        field.text = "";
        Assert.Equal(62, Enumerable.Range(1, 62).Count(n => w.Button(n).activeSelf));
    }

    /// <summary>
    /// Each row holds the kind, which decides how the path is made, the file name, and a fragment
    /// of the expected message. The names mostly end in .mp3, so the refusal has to rest on what is
    /// found at the path and not on its extension. The unreadable and device cases use Unix system
    /// paths.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "text", "notes.mp3", "is not an MP3 file" },
        { "wav", "renamed.mp3", "is a WAV file" },
        { "random", "noise.mp3", "is not an MP3 file" },
        { "empty", "empty.mp3", "is empty" },
        { "truncated", "cut.mp3", "does not decode as MP3" },
        { "folder", "folder.mp3", "is a folder" },
        { "unreadable", "/proc/self/mem", "cannot be read" },
        { "missing", "gone.mp3", "cannot be read" },
        { "huge", "huge.mp3", "is not an MP3 file" },
        { "pipe", "pipe.mp3", "not a regular file" },
        { "device", "zero.mp3", "not a regular file" },
    };

    /// <summary>
    /// A refusal must leave no trace: the preferences stay equal, the songs folder is not even
    /// created, and the list and the player keep their 60 songs. The picker stays open with its
    /// message so that another file can be chosen.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_an_mp3_is_refused_with_a_message_and_nothing_written(string kind, string name, string message)
    {
        using var w = new SongListWorld();
        // The unreadable case passes its absolute path through unchanged, and the missing case
        // names a file that is never made. The default arm serves "huge": 1L << 30 is
        // 1,073,741,824 bytes, so a check that read the whole file into memory would be costly
        // here.
        string path = kind switch
        {
            "text" => Make(name, "just words, not music\n"u8.ToArray()),
            "wav" => Make(name, Wav()),
            "random" => Make(name, Random(64 * 1024)),
            "empty" => Make(name, []),
            "truncated" => Make(name, Tone[..200]),
            "folder" => Directory.CreateDirectory(Path.Combine(pick, name)).FullName,
            "unreadable" => name,
            "missing" => Path.Combine(pick, name),
            "pipe" => Zarvine.Tests.Shared.Fifo.Make(Path.Combine(pick, name)),
            "device" => File.CreateSymbolicLink(Path.Combine(pick, name), "/dev/zero").FullName,
            _ => Sparse(name, 1L << 30),
        };
        // Taken before the picker opens, so a key written by merely opening it would also fail the
        // comparison.
        var keys = w.Prefs.Snapshot().ToArray();
        var picker = OpenPicker(w, path);
        Confirm(w, picker);
        Assert.True(picker.Alive());
        Assert.True(picker.messageLabel!.text.Contains(message), picker.messageLabel.text);
        Assert.Equal(keys, w.Prefs.Snapshot().ToArray());
        Assert.False(Directory.Exists(Path.Combine(w.Run.DataDir, "Songs")));
        Assert.Equal(60, w.List.ListPanel!.transform.childCount);
        Assert.Equal(60, LevelSongPlayer.instance!.newsongsInResources.Count);
        Assert.Null(w.Engine.Fault);
    }

    /// <summary>
    /// Covers different encodings first and then file names that are awkward to store: non-Latin
    /// letters, quotes, a line break and several dots. Each case has its own world, so reusing one
    /// fixture does not count as a repeated import.
    /// </summary>
    [Theory]
    [InlineData("mono44k.mp3", "mono 44k")]
    [InlineData("stereo22k.mp3", "stereo 22k")]
    [InlineData("vbr.mp3", "vbr")]
    [InlineData("tone440.mp3", "big tag")]
    [InlineData("tone440.mp3", "Мелодия ночи \"live\" it's")]
    [InlineData("tone440.mp3", "two\nlines")]
    [InlineData("tone440.mp3", "several.dots.in.it")]
    public void Mp3_files_of_every_kind_and_name_are_imported(string fixture, string name)
    {
        using var w = new SongListWorld();
        var bytes = File.ReadAllBytes(SongListWorld.Fixture(fixture));
        // Puts a tag body of 3 << 20 = 3,145,728 bytes ahead of the audio, so a check that looks
        // for sound just near the start of the file would refuse it.
        if (name == "big tag") bytes = [.. Id3Tag(3 << 20), .. bytes];
        var picker = OpenPicker(w, Make(name + ".mp3", bytes));
        Confirm(w, picker);
        Assert.False(picker.Alive(), picker.messageLabel?.text);
        // A line break in the file name is saved as a space, so "two\nlines" is stored as "two
        // lines".
        Assert.Equal(name.Replace('\n', ' '), w.Prefs.GetString("61"));
        // It plays.
        w.Tap(61);
        bool ok = RunUntilInTime(w, () => w.Music.clip is { isReady: true } && w.Music.isPlaying);
        // The message gathers the load state, the clip's error and the log, because a timeout
        // alone would not tell a failed decode from playback that never began.
        Assert.True(ok, $"{w.Music.clip?.name} {w.Music.clip?.loadState} {w.Music.clip?.error} playing={w.Music.isPlaying} {string.Join(";", w.Engine.Log.Errors)}");
        Assert.True(w.Music.clip!.length > 0.5f);
    }

    /// <summary>
    /// Numbering must hold when the folder contains files that are not imports, both in the running
    /// session and after a relaunch that reads the folder again.
    /// </summary>
    [Fact]
    public void StrayFilesInTheSongsFolderNeitherShiftNorHideAnImport()
    {
        using var w = new SongListWorld();
        var songs = Directory.CreateDirectory(Path.Combine(w.Run.DataDir, "Songs")).FullName;
        // The last three are near misses: a number in the built-in range, a leading zero and an
        // upper-case extension. Counting any of these five as an import would move the next number
        // past 61.
        foreach (var stray in new[] { "notes.txt", "cover.jpg", "7.mp3", "061.mp3", "62.MP3" }) File.WriteAllText(Path.Combine(songs, stray), "x");
        var picker = OpenPicker(w, Make("Mine.mp3", Tone));
        Assert.Equal(61, picker.import!.count);
        Confirm(w, picker);
        Assert.False(picker.Alive(), picker.messageLabel?.text);
        Assert.Equal("Mine", w.Prefs.GetString("61"));
        Assert.True(File.Exists(Path.Combine(songs, "61.mp3")));
        Assert.Equal("61", w.List.ListPanel!.transform.GetChild(60).name);
        // The import has to be the player's last entry, with no stray listed behind it.
        Assert.Equal("61", LevelSongPlayer.instance!.newsongsInResources[^1].name);

        // The next launch: the list, the level music and the next import agree on the numbers.
        w.Relaunch();
        // 60 built-in songs and one import make 61 rows, so none of the strays gained a row at
        // launch.
        Assert.Equal(61, w.List.ListPanel!.transform.childCount);
        var clips = LevelSongPlayer.instance!.newsongsInResources;
        Assert.Equal(61, clips.Count);
        Assert.Equal("61", clips[60].name);
        var next = OpenPicker(w, Make("Mine too.mp3", OtherTone(1)));
        // 62.MP3 does not occupy number 62, so the second import still takes it.
        Assert.Equal(62, next.import!.count);
        Confirm(w, next);
        Assert.Equal("Mine too", w.Prefs.GetString("62"));
        Assert.Equal(62, w.List.ListPanel!.transform.childCount);
        Assert.Equal(62, LevelSongPlayer.instance!.newsongsInResources.Count);
    }

    /// <summary>
    /// Repeats are recognised by content, not by name: two different files called Tune.mp3 both go
    /// in, while the same bytes under a new name are refused.
    /// </summary>
    [Fact]
    public void ASharedNameIsImportedTwiceButTheSameFileOnlyOnce()
    {
        using var w = new SongListWorld();
        string a = Path.Combine(Directory.CreateDirectory(Path.Combine(pick, "a")).FullName, "Tune.mp3");
        string b = Path.Combine(Directory.CreateDirectory(Path.Combine(pick, "b")).FullName, "Tune.mp3");
        File.WriteAllBytes(a, Tone);
        File.WriteAllBytes(b, OtherTone(1));
        Confirm(w, OpenPicker(w, a));
        var second = OpenPicker(w, b);
        Confirm(w, second);
        Assert.False(second.Alive(), second.messageLabel?.text);
        Assert.Equal(("Tune", "Tune"), (w.Prefs.GetString("61"), w.Prefs.GetString("62")));
        Assert.Equal("Tune", w.Text(62, SongListLayout.Instance.NameLabel));

        // The same bytes under another name and folder, and an imported file picked from the songs folder itself.
        foreach (var (again, shownAs) in new[] { (Make("Copy of it.mp3", Tone), "Tune"), (Path.Combine(w.Run.DataDir, "Songs", "62.mp3"), "Tune") })
        {
            // Taken anew in each round, so each refusal is compared with the state just before it.
            var keys = w.Prefs.Snapshot().ToArray();
            var picker = OpenPicker(w, again);
            Confirm(w, picker);
            Assert.True(picker.Alive());
            // The message names the saved song, not the picked file: "Copy of it.mp3" is reported
            // as "Tune", and so is 62.mp3.
            Assert.Contains($"already imported, as \"{shownAs}\"", picker.messageLabel!.text);
            Assert.Equal(keys, w.Prefs.Snapshot().ToArray());
            Assert.False(File.Exists(Path.Combine(w.Run.DataDir, "Songs", "63.mp3")));
            Assert.Equal(62, w.List.ListPanel!.transform.childCount);
            Assert.Equal(62, LevelSongPlayer.instance!.newsongsInResources.Count);
            // A refused picker stays open, so it is closed before the next round opens another.
            using (w.Engine.Enter()) picker.Close();
            w.Host.RunFrames(1);
        }
    }

    /// <summary>
    /// An unclaimed file on the next number must be neither overwritten nor allowed to block the
    /// import; it is renamed with the first free suffix.
    /// </summary>
    [Fact]
    public void AFileLeftOnTheNextNumberIsMovedAsideAndTheImportGoesOn()
    {
        // 61.mp3 is there but no song 61 was saved (an import killed between the copy and the name);
        // an earlier leftover already took the first aside name.
        using var w = new SongListWorld();
        var songs = Directory.CreateDirectory(Path.Combine(w.Run.DataDir, "Songs")).FullName;
        File.WriteAllText(Path.Combine(songs, "61.mp3"), "kept");
        // With suffix 1 taken, the file holding "kept" has to go to 61.mp3.orphan-2, and "older"
        // must survive untouched.
        File.WriteAllText(Path.Combine(songs, "61.mp3.orphan-1"), "older");
        var picker = OpenPicker(w, Make("Fresh.mp3", Tone));
        Assert.Equal(61, picker.import!.count);
        Confirm(w, picker);
        Assert.False(picker.Alive(), picker.messageLabel?.text);
        Assert.Equal("Fresh", w.Prefs.GetString("61"));
        Assert.Equal(Tone, File.ReadAllBytes(Path.Combine(songs, "61.mp3")));
        Assert.Equal(("older", "kept"), (File.ReadAllText(Path.Combine(songs, "61.mp3.orphan-1")), File.ReadAllText(Path.Combine(songs, "61.mp3.orphan-2"))));
        // The move is logged exactly once and not as an error, so it can be traced without the
        // launch counting as faulty.
        Assert.Single(w.Engine.Log.Recent, l => l.Contains("61.mp3.orphan-2"));
        Assert.Empty(w.Engine.Log.Errors);
        Assert.Equal(61, w.List.ListPanel!.transform.childCount);
        Assert.Equal(61, LevelSongPlayer.instance!.newsongsInResources.Count);
    }

    /// <summary>
    /// Folders come first and each group is in name order. A folder called a.mp3 still counts as a
    /// folder, c.MP3 shows that the extension's case is ignored, and readme.txt is left out.
    /// </summary>
    [Fact]
    public void The_picker_lists_folders_then_mp3_files_and_answers_keys_and_typed_paths()
    {
        using var w = new SongListWorld();
        Directory.CreateDirectory(Path.Combine(pick, "b-folder"));
        Directory.CreateDirectory(Path.Combine(pick, "a.mp3"));
        Make("z.mp3", Tone);
        Make("c.MP3", Tone);
        Make("readme.txt", "x"u8.ToArray());
        var picker = OpenPicker(w);
        picker.Browse(pick);
        Assert.Equal(["a.mp3", "b-folder", "c.MP3", "z.mp3"], picker.Entries.Select(e => Path.GetFileName(e.path)).ToArray());
        Assert.Equal([true, true, false, false], picker.Entries.Select(e => e.isFolder).ToArray());
        // Down, Down, Down, Enter picks the first file.
        for (int i = 0; i < 3; i++) w.Host.TapKey(Key.Down);
        // The three presses end on index 2, c.MP3, so the first press lands on row 0: the
        // highlight starts before the list and not on its first row.
        w.Host.TapKey(Key.Enter);
        Assert.Equal(Path.Combine(pick, "c.MP3"), picker.chosenLabel!.text);
        // Up to the folder's parent and back by a typed path.
        w.Host.TapKey(Key.Backspace);
        Assert.Equal(Path.GetDirectoryName(pick), picker.folder);
        picker.PathTyped(pick);
        Assert.Equal(pick, picker.folder);
        // A path that leads nowhere gives a message and leaves the picker open, so Escape can
        // still close it below.
        picker.PathTyped(Path.Combine(pick, "nothing-here"));
        Assert.Contains("no folder or file", picker.messageLabel!.text);
        w.Host.TapKey(Key.Escape);
        Assert.False(picker.Alive());
    }

    /// <summary>
    /// The remembered folder is saved by a completed import, is used by later pickers in the same
    /// launch and after a relaunch, and is ignored once it no longer exists.
    /// </summary>
    [Fact]
    public void ThePickerOpensWhereTheLastImportCameFromInThisLaunchAndTheNext()
    {
        using var w = new SongListWorld();
        // Picks the start folder the same way on any machine: the music folder where there is one,
        // otherwise the home folder.
        string fallback = Directory.Exists(FilePicker.MusicFolder) ? FilePicker.MusicFolder : FilePicker.HomeFolder;
        var first = OpenPicker(w);
        Assert.Equal(Path.GetFullPath(fallback), first.folder);
        var from = Directory.CreateDirectory(Path.Combine(pick, "albums", "one")).FullName;
        File.WriteAllBytes(Path.Combine(from, "Song.mp3"), Tone);
        first.Browse(from);
        // The folder holds one file, so row 0 is Song.mp3.
        PressRow(w, first, 0);
        w.Host.RunFrames(1);
        w.Host.Press("FilePicker/Window/Ok");
        Assert.True(RunUntilInTime(w, () => !first.Alive()));
        // The folder is stored, not the file's path.
        Assert.Equal(from, w.Prefs.GetString(SavedKeys.ImportFolder));

        Assert.Equal(from, OpenPicker(w).folder);
        w.Relaunch();
        Assert.Equal(from, OpenPicker(w).folder);

        // A remembered folder that is gone: the usual start again.
        Directory.Delete(from, true);
        w.Relaunch();
        Assert.Equal(Path.GetFullPath(fallback), OpenPicker(w).folder);
    }

    /// <summary>
    /// Keeps apart two row states that are easy to mix up: the chosen row, which is what would be
    /// imported, and the highlighted row, which the keys move. The rows are folder (0), a.mp3 (1)
    /// and b.mp3 (2).
    /// </summary>
    [Fact]
    public void TheChosenFileStaysMarkedAndABadTypedPathTakesTheChoiceBack()
    {
        using var w = new SongListWorld();
        Directory.CreateDirectory(Path.Combine(pick, "folder"));
        Make("a.mp3", Tone);
        var b = Make("b.mp3", OtherTone(1));
        var picker = OpenPicker(w);
        picker.Browse(pick);
        Assert.Equal(-1, picker.ChosenRow);
        // Sampled before anything is chosen or highlighted, as the base for the colour checks
        // below, which compare rows with each other instead of with fixed values.
        var plain = RowColor(picker, 1);
        PressRow(w, picker, 2);
        w.Host.RunFrames(1);
        Assert.Equal((b, 2), (picker.chosenLabel!.text, picker.ChosenRow));
        Assert.True(picker.import!.ok_Button!.activeSelf);
        var marked = RowColor(picker, 2);
        Assert.NotEqual(plain, marked);
        Assert.NotEqual(RowColor(picker, 0), marked);
        // The keys' highlight moves on; the chosen row keeps its mark, also after leaving the folder and coming back.
        w.Host.TapKey(Key.Up);
        // One Up leads from 2 to 1, so pressing a row also moves the highlight there.
        Assert.Equal(1, picker.HighlightedRow);
        Assert.NotEqual(plain, RowColor(picker, 1));
        Assert.NotEqual(RowColor(picker, 1), RowColor(picker, 2));
        Assert.NotEqual(plain, RowColor(picker, 2));
        w.Host.TapKey(Key.Backspace);
        picker.PathTyped(pick);
        // Returning to the folder puts the highlight back on the chosen row, which is why row 1 is
        // plain again in the next check.
        Assert.Equal((2, 2), (picker.ChosenRow, picker.HighlightedRow));
        Assert.Equal(plain, RowColor(picker, 1));

        // A path typed wrong: nothing stays chosen and "Add song" is gone until a file is picked again.
        var ui = w.Engine.GetSystem<UiSystem>()!;
        // Clearing the focused field first makes the typed path replace the folder shown there
        // instead of being added to it.
        using (w.Engine.Enter())
        {
            ui.Focus(picker.pathField!);
            picker.pathField!.text = "";
        }
        w.Host.Type(Path.Combine(pick, "nothing-here.mp3"));
        w.Host.RunFrames(1);
        w.Host.TapKey(Key.Enter);
        Assert.Contains("no folder or file", picker.messageLabel!.text);
        Assert.Equal(("", -1), (picker.chosenLabel.text, picker.ChosenRow));
        Assert.False(picker.import.ok_Button.activeSelf);
        Assert.False(w.Host.TryPress("FilePicker/Window/Ok"));
        // Gives an import that had started by mistake a few frames to show itself before the
        // checks for a saved name and a songs folder.
        w.Host.RunFrames(3);
        Assert.False(w.Prefs.HasKey("61"));
        Assert.False(Directory.Exists(Path.Combine(w.Run.DataDir, "Songs")));

        // A typed path that leads to a file chooses it, just as pressing its row does.
        picker.PathTyped(b);
        w.Host.RunFrames(1);
        Assert.True(picker.import.ok_Button.activeSelf);
        Assert.Equal(2, picker.ChosenRow);
    }

    /// <summary>
    /// Asserts that the press was accepted, so a row that cannot be pressed fails here and not in a
    /// later check.
    /// </summary>
    static void PressRow(SongListWorld w, FilePicker picker, int row)
    {
        using var _ = w.Engine.Enter();
        Assert.True(picker.rows!.transform.GetChild(row).GetComponent<Button>()!.Press());
    }

    static Color RowColor(FilePicker picker, int row) => picker.rows!.transform.GetChild(row).GetComponent<Image>()!.color;

    /// <summary>
    /// A drop goes through the engine and returns no picker, so the test looks it up in the scene.
    /// It must show the file's own folder and be ready to confirm, without importing anything
    /// unasked.
    /// </summary>
    [Fact]
    public void A_file_dropped_on_the_window_opens_the_confirm_step()
    {
        using var w = new SongListWorld();
        var file = Make("Dropped Song.mp3", Tone);
        FileDrops.Deliver(w.Engine, [file]);
        w.Host.RunFrames(3);
        var picker = w.Engine.FindFirstObjectOfType<FilePicker>()!;
        Assert.Equal(file, picker.chosenLabel!.text);
        Assert.Equal(pick, picker.folder);
        Assert.True(picker.import!.ok_Button!.activeSelf);
        Confirm(w, picker);
        Assert.Equal("Dropped Song", w.Prefs.GetString("61"));
    }

    /// <summary>
    /// The fixed seed yields the same bytes on each run, so the noise cannot by chance look like
    /// MP3 data in one run and not in another.
    /// </summary>
    static byte[] Random(int n)
    {
        var b = new byte[n];
        new Random(5).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Builds just enough to be recognised as WAV: 8044 bytes with a size field of 8036, which
    /// leaves out the first 8 bytes as RIFF requires. The format fields from byte 16 on stay zero,
    /// so it is not playable.
    /// </summary>
    static byte[] Wav()
    {
        var b = new byte[44 + 8000];
        "RIFF"u8.CopyTo(b);
        BitConverter.GetBytes(b.Length - 8).CopyTo(b, 4);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        return b;
    }

    /// <summary>
    /// Setting the length without writing gives a file of that size quickly, and with little disk
    /// use where the file system supports sparse files. CreateNew fails if the name is already
    /// taken.
    /// </summary>
    string Sparse(string name, long length)
    {
        var p = Path.Combine(pick, name);
        using var f = new FileStream(p, FileMode.CreateNew);
        f.SetLength(length);
        return p;
    }

    /// <summary>
    /// Builds an ID3v2.4 tag: a 10-byte header followed by size zero bytes, which readers treat as
    /// padding. Different sizes make files with different bytes around the same audio, which is
    /// what OtherTone relies on.
    /// </summary>
    static byte[] Id3Tag(int size)
    {
        var t = new byte[10 + size];
        "ID3"u8.CopyTo(t);
        t[3] = 4;
        // The size is stored seven bits to a byte, highest first, and leaves out the header.
        // 3,145,728 becomes 1, 64, 0, 0, since 1 × 2,097,152 + 64 × 16,384 gives it back; 17
        // becomes 0, 0, 0, 17. Four such bytes hold at most 28 bits.
        t[6] = (byte)((size >> 21) & 0x7F);
        t[7] = (byte)((size >> 14) & 0x7F);
        t[8] = (byte)((size >> 7) & 0x7F);
        t[9] = (byte)(size & 0x7F);
        return t;
    }
}
