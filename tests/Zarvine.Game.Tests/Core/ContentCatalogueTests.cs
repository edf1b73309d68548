/*
 * Checks how the character, theme and song price files are read, above all when they are damaged.
 * Root makes a temporary assets folder from the shipped catalogues, changed by the test, and an
 * engine opened on it reads them like the real ones. The rule tested throughout is that bad data
 * never stops the game: the field, record or file at fault falls back to a default and leaves one
 * line in the error log. Most results are compared with the shipped values or with the defaults
 * the game's own code gives.
 */
using System.Text.Json.Nodes;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

public class ContentCatalogueTests
{
    /// <summary>
    /// The real assets, from which the tests copy. They are only read, and the changes are made in
    /// temporary folders.
    /// </summary>
    static readonly string Shipped = Assets.LocateRoot();

    static readonly string[] ShippedNames =
    {
        "Bubble", "Blocky", "Pebble", "Drum", "Peak", "Teddy", "Diamond", "Roller", "Puddle", "Lighthouse",
        "Snowman", "Tower", "Spinner", "Ringo", "Robo", "Gnome", "Stack", "Berry", "Star Box",
    };

    /// <summary>An assets folder of its own holding the shipped catalogues, each changed by <paramref name="edit"/> first.</summary>
    sealed class Root : IDisposable
    {
        /// <summary>
        /// This field hides the Path class inside Root, which is why the calls below spell out
        /// System.IO.Path.
        /// </summary>
        public readonly string Path = Directory.CreateTempSubdirectory("zarvine-content-").FullName;

        public Root(Action<JsonObject>? characters = null, Action<JsonObject>? themes = null)
        {
            Directory.CreateDirectory(System.IO.Path.Combine(Path, ContentFile.Folder));
            Copy(Characters.File, characters);
            Copy(Themes.File, themes);
        }

        /// <summary>
        /// Parses the shipped file, lets the test change the tree and writes it out again. Without
        /// an edit the content stays the same, so a test damages only the catalogue it names.
        /// </summary>
        void Copy(string file, Action<JsonObject>? edit)
        {
            var json = JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(Shipped, ContentFile.Folder, file)))!.AsObject();
            edit?.Invoke(json);
            File.WriteAllText(System.IO.Path.Combine(Path, ContentFile.Folder, file), json.ToJsonString());
        }

        /// <summary>
        /// A new engine on each call, owned by the caller. Declared after the root, it is disposed
        /// before the folder is deleted.
        /// </summary>
        public Engine Engine() => new(new EngineOptions { AssetsRoot = Path });

        public void Dispose() => Directory.Delete(Path, true);
    }

    [Fact]
    public void TheShippedCatalogueReadsCleanWithTheValuesTheGameHasAlwaysShown()
    {
        using var engine = new Engine();
        var all = Characters.Of(engine);
        Assert.Equal(ShippedNames, all.Select(c => c.name));
        Assert.Equal(StoreTests.ShippedPrices, all.Select(c => c.price));
        Assert.Equal(Color.FromRgb(0x4F8EF7), all[0].color);
        Assert.Equal(Color.FromRgb(0x34495E), all[18].color);
        Assert.Equal(10, Themes.All.Length);
        Assert.Equal(Color.FromRgb(0xFFD6E8), Themes.Of(engine, 0).accent);
        Assert.Equal("lighthouse", Themes.Of(engine, 9).landmark);
        Assert.Equal(SongListTests.ShippedSongPrices, SongPrices.Of(engine));
        Assert.Empty(engine.Log.Errors);
    }

    [Theory]
    [InlineData("color", "\"#GG0000\"", "color")]
    [InlineData("color", "\"blue\"", "color")]
    [InlineData("price", "-5", "price")]
    [InlineData("price", "12.5", "price")]
    [InlineData("name", "\"\"", "name")]
    [InlineData("parts", "[{\"shape\":\"Pyramid\",\"at\":[0,0,0],\"size\":[1,1,1]}]", "shape")]
    [InlineData("parts", "[{\"shape\":\"Cube\",\"at\":[0,0,0],\"size\":[1,0,1]}]", "size")]
    [InlineData("parts", "[]", "parts")]
    public void ACharacterRecordWithABadFieldGivesOneLineAndThatFieldsDefault(string field, string value, string named)
    {
        // The row's value is JSON text, parsed so that a number, a string or a list can be put in
        // place of record 3's field.
        using var root = new Root(characters: c => c["characters"]![3]![field] = JsonNode.Parse(value));
        using var engine = root.Engine();
        var all = Characters.Of(engine);
        var line = Assert.Single(engine.Log.Errors);
        Assert.Contains("characters.json, record 3", line);
        Assert.Contains(named, line);
        // A second engine on the shipped assets supplies the values that the undamaged fields must
        // still have.
        using var reference = new Engine();
        var shipped = Characters.Of(reference);
        var d = CharacterRecord.Default(3);
        // The bad field takes its default, the record keeps the rest, and no other record changes.
        Assert.Equal(field == "color" ? d.color : shipped[3].color, all[3].color);
        // A bad price does not become 0, which would be a price: the character is marked as not
        // for sale.
        Assert.Equal(field == "price" ? CharacterRecord.NotForSale : shipped[3].price, all[3].price);
        Assert.Equal(field == "name" ? "Character 3" : "Drum", all[3].name);
        Assert.Equal(field == "parts" ? d.parts : shipped[3].parts, all[3].parts);
        // Covers the neighbours: one bad record must not shift or recolour the others.
        for (int i = 0; i < Characters.Count; i++)
            if (i != 3) Assert.Equal(shipped[i].color, all[i].color);
        // The model still builds, in the colour the record ended with.
        var model = Characters.Build(engine, new GameObject(engine, "Parent").transform, 3);
        Assert.Equal(all[3].color, model.transform.GetChild(0).GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        // Another engine on the same assets reads the same catalogue and logs the same line.
        using var again = root.Engine();
        // The log belongs to the engine, so a new one must report the fault again and in the same
        // words.
        Characters.Of(again);
        Assert.Equal(line, Assert.Single(again.Log.Errors));
    }

    [Fact]
    public void AMissingOrBrokenCatalogueGivesOneLineAndEveryCharacterItsDefault()
    {
        using var root = new Root();
        // Two kinds of damage at once: one file is missing, the other is cut off in the middle of
        // its JSON.
        File.Delete(Path.Combine(root.Path, ContentFile.Folder, Characters.File));
        File.WriteAllText(Path.Combine(root.Path, ContentFile.Folder, Themes.File), "{ \"themes\": [");
        using var engine = root.Engine();
        Assert.Equal(Enumerable.Range(0, Characters.Count).Select(CharacterRecord.Default), Characters.Of(engine));
        Assert.Equal(Themes.Default, Themes.Of(engine, 7));
        // One line per file, not one per record, although all the characters fell back to
        // defaults.
        Assert.Equal(2, engine.Log.Errors.Count);
        Assert.Contains(engine.Log.Errors, e => e.Contains("characters.json") && e.Contains("defaults"));
        Assert.Contains(engine.Log.Errors, e => e.Contains("themes.json") && e.Contains("defaults"));
        Assert.Equal("Character 5", Characters.NameOf(engine, 5));
    }

    [Fact]
    public void ShortAndLongCataloguesKeepTheStoresNineteenCharacters()
    {
        // Removing index 18 leaves 18 records for 19 places. The last place is filled with its
        // default, so the store's indices stay valid.
        using var shortRoot = new Root(characters: c => c["characters"]!.AsArray().RemoveAt(18));
        using var engine = shortRoot.Engine();
        Assert.Equal(Characters.Count, Characters.Of(engine).Count);
        Assert.Equal(CharacterRecord.Default(18), Characters.Of(engine)[18]);
        Assert.Contains("18 characters", Assert.Single(engine.Log.Errors));

        // A JSON node can have only one parent, so record 0 must be cloned before it is added as a
        // twentieth. The extra is ignored, and index 18 is still "Star Box".
        using var longRoot = new Root(characters: c => c["characters"]!.AsArray().Add(c["characters"]![0]!.DeepClone()));
        using var other = longRoot.Engine();
        Assert.Equal("Star Box", Characters.Of(other)[18].name);
        Assert.Contains("left out", Assert.Single(other.Log.Errors));
    }

    [Fact]
    public void AThemeRecordWithBadFieldsGivesOneLineAndKeepsItsGoodOnes()
    {
        using var root = new Root(themes: t =>
        {
            // Three faults in one record: a colour with five digits, an unknown landmark, and a
            // list with one good and one bad name. The single log line must name them all.
            t["themes"]![2]!["accent"] = "#12345";
            t["themes"]![2]!["landmark"] = "castle";
            t["themes"]![2]!["sides"] = new JsonArray("palm", "volcano");
        });
        using var engine = root.Engine();
        var lagoon = Themes.Of(engine, 2);
        var line = Assert.Single(engine.Log.Errors);
        Assert.Contains("themes.json, record 2 (lagoon)", line);
        Assert.Contains("accent", line);
        Assert.Contains("castle", line);
        Assert.Contains("volcano", line);
        Assert.Equal(Themes.Default.accent, lagoon.accent);
        Assert.Equal(Themes.Default.landmark, lagoon.landmark);
        // One unknown name discards the whole list, so the valid "palm" goes too and the default
        // sides are used.
        Assert.Equal(Themes.Default.sides, lagoon.sides);
        Assert.Equal(Color.FromRgb(0x8FD8E8), lagoon.skyTop);
        // Puts the three defaulted fields into the shipped record and compares whole records,
        // which proves that the rest was kept.
        Assert.Equal(Themes.Of(2) with { accent = lagoon.accent, sides = lagoon.sides, landmark = lagoon.landmark }, lagoon);
        // Level files name themes by index; one past the last wraps round as it always has.
        Assert.Equal(Themes.Of(engine, 0), Themes.Of(engine, 10));
    }

    [Fact]
    public void ASongWithABadPriceGivesOneLineAndIsUnlockedByVideo()
    {
        var root = Directory.CreateTempSubdirectory("zarvine-songs-").FullName;
        try
        {
            var songs = Directory.CreateDirectory(Path.Combine(root, SongPrices.Folder)).FullName;
            // Sorted by ordinal so that position gives the song number on any machine: shipped[5]
            // is song 6.
            var shipped = Directory.GetFiles(Path.Combine(Shipped, "Songs"), "*.json").Order(StringComparer.Ordinal).ToArray();
            for (int i = 0; i < 6; i++) File.Copy(shipped[i], Path.Combine(songs, Path.GetFileName(shipped[i])));
            // Song 3 costs 450 when shipped; song 6 is given a price it cannot have.
            var six = Path.Combine(songs, Path.GetFileName(shipped[5]));
            // Replaces the exact text of the price, so the file stays valid JSON and only the
            // value has the wrong type.
            File.WriteAllText(six, File.ReadAllText(six).Replace("\"price\": 500", "\"price\": \"lots\""));
            using var engine = new Engine(new EngineOptions { AssetsRoot = root });
            // Song 6 drops out of the list of priced songs and leaves song 3 alone, which is how a
            // song comes to be unlocked by video.
            Assert.Equal(new[] { (3, 450) }, SongPrices.Of(engine));
            Assert.Contains("Song 6", Assert.Single(engine.Log.Errors));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheStoreGetsItsOwnCopyOfThePrices()
    {
        using var run = new GameRun(SceneMap.Store);
        run.Host.RunFrame();
        var store = run.Engine.FindFirstObjectOfType<Store>()!;
        // Writes into the store's own array. If it were shared with the catalogue, both reads
        // below would give 1.
        store.price[5] = 1;
        Assert.Equal(StoreTests.ShippedPrices[5], Characters.Of(run.Engine)[5].price);
        Assert.Equal(StoreTests.ShippedPrices[5], Characters.Prices(run.Engine)[5]);
    }
}
