/*
 * Checks that a scene layout table and the objects really built agree. Table declares a small tree
 * of slots; the tests then place game objects against those slots and look them up again, or place
 * them wrongly on purpose. A mismatch has to show twice: as an exception from Place while
 * building, and as a non-empty result from Verify afterwards.
 */
namespace Zarvine.Platform.Tests;

public class SceneLayoutTests
{
    /// <summary>
    /// Child indices count from 0 under each parent, so below Canvas the paths are Hint 0, Results
    /// 1, Star 1/0 and Fill 1/0/0.
    /// </summary>
    static (SceneLayout table, LayoutSlot canvas, LayoutSlot hint, LayoutSlot results, LayoutSlot star, LayoutSlot fill) Table()
    {
        var t = new SceneLayout("test");
        var canvas = t.Root("Canvas");
        var hint = t.Child(canvas, 0, "Hint");
        var results = t.Child(canvas, 1, "Results");
        var star = t.Child(results, 0, "Star");
        var fill = t.Child(star, 0, "Fill");
        return (t, canvas, hint, results, star, fill);
    }

    [Fact]
    public void AChildPlacedWhereTheTableSaysIsFoundThroughTheSameSlot()
    {
        var (t, canvas, hint, results, star, fill) = Table();
        var engine = new Engine();
        var c = t.Place(canvas, new GameObject(engine, "Canvas"));
        t.Place(hint, new GameObject(engine, "Hint", c.transform));
        var r = t.Place(results, new GameObject(engine, "Results", c.transform));
        var s = t.Place(star, new GameObject(engine, "Star", r.transform));
        var f = t.Place(fill, new GameObject(engine, "Fill", s.transform));
        r.SetActive(false);

        // The second argument names the slot that the given object fills. Starting at Results
        // leaves the steps 0, 0 to walk, starting at Canvas leaves 1, 0, 0, and both must end at
        // the same object.
        Assert.Same(f, fill.Below(r, results));
        Assert.Same(f, fill.Below(c, canvas));
        Assert.Same(s, star.In(r));
        Assert.Equal([1, 0, 0], fill.Path.ToArray());
        Assert.Equal("Canvas/1/0/0 (Fill)", fill.ToString());
        Assert.Empty(t.Verify(engine)); // hidden panels are checked too
        Assert.Throws<ArgumentException>(() => star.Below(s, fill)); // a slot is only looked up below its own ancestors
    }

    [Theory]
    [InlineData("order")]  // the panel lands one index too far
    [InlineData("name")]   // the right index, another object
    [InlineData("parent")] // under another parent
    public void AChildPlacedAnywhereElseThrowsWhileTheSceneIsBuilt(string fault)
    {
        var (t, canvas, hint, results, _, _) = Table();
        var engine = new Engine();
        var c = t.Place(canvas, new GameObject(engine, "Canvas"));
        var other = new GameObject(engine, "Other");
        var e = Assert.Throws<LayoutException>(() =>
        {
            switch (fault)
            {
                case "order":
                    // Spare takes child index 0, so Hint becomes child 1 although its slot says 0.
                    new GameObject(engine, "Spare", c.transform);
                    t.Place(hint, new GameObject(engine, "Hint", c.transform));
                    break;
                case "name":
                    t.Place(hint, new GameObject(engine, "Results", c.transform));
                    break;
                default:
                    t.Place(hint, new GameObject(engine, "Hint", other.transform));
                    break;
            }
        });
        Assert.StartsWith("test: ", e.Message);
        // The misplaced objects stay in the engine after the throw, so Verify still finds that
        // child 0 of Canvas is wrong or absent.
        Assert.NotEmpty(t.Verify(engine));
        _ = results;
    }

    [Fact]
    public void ATableIsDeclaredInChildOrder()
    {
        var t = new SceneLayout("test");
        var root = t.Root("Canvas");
        t.Child(root, 0, "A");
        // Only index 0 is declared so far, so the next child must be 1; asking for 2 would leave a
        // gap.
        Assert.Throws<ArgumentException>(() => t.Child(root, 2, "C"));
    }
}
