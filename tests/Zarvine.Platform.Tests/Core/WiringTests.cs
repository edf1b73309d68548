/*
 * Checks that scene components with unfilled reference fields are reported by name. Filled makes a
 * correctly wired component; the tests then empty some of its fields and read the messages. One
 * test calls Wiring.Check directly, the other goes through a catalog with ChecksWiring on, where
 * the failure ends up in the engine's Fault.
 */
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class WiringTests
{
    /// <summary>
    /// Holds one case of each kind: single references, an array, a list, a field marked as allowed
    /// to stay empty, a string and a computed property.
    /// </summary>
    sealed class Wired : Component
    {
        public GameObject? panel;
        public Text? label;
        public GameObject[] faces = [];
        public List<Image> icons = new();
        [MayStayEmpty("found when it starts")] public GameObject? found = null;
        public string note = "";
        /// <summary>
        /// Returns null whenever panel does, yet the report for an empty panel names only the
        /// field.
        /// </summary>
        public GameObject? Computed => panel;
    }

    sealed class CheckingCatalog(Action<Engine> build) : ISceneCatalog
    {
        public int SceneCount => 1;
        public void Build(int index, Engine engine) => build(engine);
        public bool ChecksWiring => true;
    }

    static Wired Filled(Engine e)
    {
        var w = new GameObject(e, "Hud").AddComponent<Wired>();
        w.panel = new GameObject(e, "Panel");
        w.label = new GameObject(e, "Label").AddComponent<Text>();
        w.faces = [new GameObject(e, "On"), new GameObject(e, "Off")];
        return w;
    }

    [Fact]
    public void AFilledSceneBuildsAndEachEmptyFieldIsNamed()
    {
        using var e = new Engine();
        var w = Filled(e);
        // Passes although found is null and icons has no elements: the first is marked, and an
        // empty list has no empty element.
        Wiring.Check("scene 4", [w]);

        w.label = null;
        w.faces[1] = null!;
        w.icons.Add(null!);
        // One check gathers all the gaps into one message, a line each, instead of stopping at the
        // first.
        var lines = Assert.Throws<WiringException>(() => Wiring.Check("scene 4", [w])).Message.Split('\n');
        Assert.Equal(
            [
                "scene 4: Wired.label on \"Hud\" is empty",
                "scene 4: Wired.faces on \"Hud\" has an empty element 1",
                "scene 4: Wired.icons on \"Hud\" has an empty element 0",
            ], lines);
    }

    [Fact]
    public void ACatalogThatChecksWiringFaultsTheBuildOfAnUnwiredScene()
    {
        Wired? made = null;
        // The panel is emptied inside the build, so the check that follows it sees the gap.
        var e = new Engine(new EngineOptions { Catalog = new CheckingCatalog(en => { made = Filled(en); made.panel = null; }) });
        using var _ = e;
        e.Scenes.LoadFirst(0);
        // LoadFirst itself does not throw; the exception is kept on the engine, so the test has to
        // look there.
        var fault = Assert.IsType<WiringException>(e.Fault);
        Assert.Equal("scene 0: Wired.panel on \"Hud\" is empty", fault.Message);
        Assert.Contains(e.Log.Errors, l => l.Contains("Wired.panel"));
        // Its objects are still there: the check only tells, it does not take the scene apart.
        Assert.NotNull(e.Find("Hud"));
    }
}
