using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Which imported songs there are, for the song list, the import and the level music alike: they follow
/// the built-in songs without gaps, and song n is there while its name is saved. The import saves the name
/// only once the file is in place, so a name is the mark of a finished import; files in the songs folder
/// are never counted (a stray notes.txt there would shift every later number).
/// </summary>
public static class ImportedSongs
{
    /// <summary>The number of the first imported song: the one after the built-in songs.</summary>
    public static int First(PrefStore prefs) => prefs.GetInt(SavedKeys.ResourceSongCount) + 1;

    /// <summary>The number the next import takes: the first after the built-in songs with no saved name.</summary>
    public static int Next(PrefStore prefs)
    {
        int n = First(prefs);
        // No count yet: the list's first build has not finished, so nothing was imported; the names
        // already there are built-in ones that build wrote before it was cut short.
        if (!prefs.HasKey(SavedKeys.ResourceSongCount)) return n;
        while (n < int.MaxValue && prefs.HasKey(SavedKeys.SongName.For(n))) n++;
        return n;
    }

    /// <summary>The folder the imported files live in.</summary>
    public static string Folder(Engine engine) => Path.Combine(engine.DataPath, "Songs");

    /// <summary>Where the file of imported song <paramref name="number"/> lives.</summary>
    public static string FileOf(Engine engine, int number) => Path.Combine(Folder(engine), Decimal(number) + ".mp3");

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
