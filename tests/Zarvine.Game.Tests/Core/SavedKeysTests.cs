/*
 * Checks the catalogue that ties each saved name to a key with a kind, a default and a range. Find
 * looks a name up, Parse turns text from outside into a key and a typed value, and Write stores a
 * value by name. The refusal tests run Parse and Write on the same bad input, so both entrances
 * have to keep the same rules.
 */
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class SavedKeysTests
{
    /// <summary>
    /// The columns are name, kind, default when absent, lowest and highest value; a null kind means
    /// the name has no key. A default may lie below the range, as with L, which reads 2 when absent
    /// but holds 3 to 94. Numbered names stop at their ends, so Star91 is found and Star92 is not,
    /// and a leading zero as in Star07 or 062 matches nothing.
    /// </summary>
    [Theory]
    [InlineData("isfail", "int", 0, 0, 1)]
    [InlineData("lastselectedsong", "int", 0, 1, int.MaxValue)]
    [InlineData("L", "int", 2, 3, 94)]
    [InlineData("LevelsS", "int", 0, 1, 92)]
    [InlineData("Star1", "int", 0, 0, 3)]
    [InlineData("Star91", "int", 0, 0, 3)]
    [InlineData("Unlock0", "int", 0, 0, 1)]
    [InlineData("CoinUnlock62", "int", 0, 0, 1)]
    [InlineData("CdUnlock1", "int", 0, 0, 1)]
    [InlineData("Char18", "int", 0, 0, 1)]
    [InlineData("Player", "int", 0, 0, 18)]
    [InlineData("1", "text", 0, 0, 0)]
    [InlineData("62", "text", 0, 0, 0)]
    [InlineData("timeSet", "text", 0, 0, 0)]
    [InlineData("LocalNotifications", "text", 0, 0, 0)]
    [InlineData("MyStar:Windy hills", "int", 0, 0, 3)]
    [InlineData("MyStar:Star7", "int", 0, 0, 3)]
    [InlineData("MyStar:7", "int", 0, 0, 3)]
    [InlineData("MyStar:", null, 0, 0, 0)]
    [InlineData("mystar:a", null, 0, 0, 0)]
    [InlineData("lastSelectedSong", null, 0, 0, 0)]
    [InlineData("Star0", null, 0, 0, 0)]
    [InlineData("Star92", null, 0, 0, 0)]
    [InlineData("Star07", null, 0, 0, 0)]
    [InlineData("Char19", null, 0, 0, 0)]
    [InlineData("CdUnlock0", null, 0, 0, 0)]
    [InlineData("0", null, 0, 0, 0)]
    [InlineData("062", null, 0, 0, 0)]
    [InlineData("-1", null, 0, 0, 0)]
    [InlineData("", null, 0, 0, 0)]
    public void NamesFindTheirKeyWithItsKindDefaultAndRange(string name, string? kind, int absent, int min, int max)
    {
        var key = SavedKeys.Find(name);
        switch (kind)
        {
            case null:
                Assert.Null(key);
                break;
            case "int":
                var ik = Assert.IsType<IntPrefKey>(key);
                Assert.Equal((name, absent, min, max), (ik.Name, ik.Absent, ik.Min, ik.Max));
                break;
            default:
                // Text keys have no default or range to compare here, so the three zeros in their
                // rows are only fillers.
                var tk = Assert.IsType<TextPrefKey>(key);
                Assert.Equal(name, tk.Name);
                break;
        }
    }

    [Fact]
    public void EveryNamedKeyIsFoundAsItselfAndNamedOnce()
    {
        // Two keys sharing a name would make the distinct count smaller than the list. Find must
        // then return the very same object for each name, not an equal copy.
        Assert.Equal(SavedKeys.Single.Count, SavedKeys.Single.Select(k => k.Name).Distinct().Count());
        foreach (var key in SavedKeys.Single) Assert.Same(key, SavedKeys.Find(key.Name));
        // Numbered keys are made once for the usual numbers, so the levels' reads allocate nothing.
        Assert.Same(SavedKeys.Star.For(5), SavedKeys.Star.For(5));
        // The number 7 and the text "7" must lead to one shared key object.
        Assert.Same(SavedKeys.Unlock.For(7), SavedKeys.Unlock.For("7"));
        // A song button's name that is not a plain number still names the key it always did.
        Assert.Equal("Unlock07", SavedKeys.Unlock.For("07").Name);
    }

    [Theory]
    [InlineData("Coins", "9", 9)]
    [InlineData("Music", "0", 0)]
    [InlineData("Star3", "2", 2)]
    [InlineData("61", "My song", "My song")]
    [InlineData("61", "17", "17")]   // a song's name is text, even one made of digits
    [InlineData("Quality", "low", "low")]
    public void OutsideValuesAreReadAsTheirKeysKind(string name, string text, object value)
    {
        var (key, parsed) = SavedKeys.Parse(name, text);
        Assert.Equal(name, key.Name);
        // The comparison is on boxed values, so the kind counts too: "17" for song 61 has to come
        // back as a string, and the int 17 would fail.
        Assert.Equal(value, parsed);
    }

    /// <summary>
    /// There are three kinds of refusal: an unknown name, a whole number out of range, and text
    /// that is no int. 99999999999 overflows an int, so it is refused as text and quoted in the
    /// message, while -1 parses and is reported as out of range.
    /// </summary>
    [Theory]
    [InlineData("Who", "me", "Who is not a key the game saves")]
    [InlineData("lastSelectedSong", "2", "lastSelectedSong is not a key the game saves")]
    [InlineData("Star92", "1", "Star92 is not a key the game saves")]
    [InlineData("Coins", "-1", "Coins holds 0 to 2147483647, not -1")]
    [InlineData("isfail", "2", "isfail holds 0 to 1, not 2")]
    [InlineData("Music", "on", "Music holds a whole number from 0 to 1, not 'on'")]
    [InlineData("Coins", "99999999999", "Coins holds a whole number from 0 to 2147483647, not '99999999999'")]
    public void OutsideValuesForUnknownKeysOrOutOfRangeAreRefusedWithTheReason(string name, string text, string why)
    {
        var e = Assert.Throws<UsageException>(() => SavedKeys.Parse(name, text));
        Assert.Equal(why, e.Message);
        using var prefs = PrefStore.InMemory();
        // Write gets an int when the text parses and the text itself otherwise, so "on" reaches
        // the int key Music as a string. The empty snapshot below shows that nothing was stored
        // before the refusal.
        Assert.Throws<UsageException>(() => SavedKeys.Write(prefs, name, int.TryParse(text, out int n) ? n : text));
        Assert.Empty(prefs.Snapshot());
    }
}
