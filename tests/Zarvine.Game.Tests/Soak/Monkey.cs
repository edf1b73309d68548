using System.Globalization;
using System.Text;
using Zarvine.Platform;

namespace Zarvine.Game.Tests.Soak;

/// <summary>
/// A seeded random player: touches anywhere, presses whatever pressable is visible under the canvases,
/// taps the back key, types, scrolls, closes ads and loads scenes. It knows no scene by name, so a
/// screen added later is covered as soon as it has buttons. The same seed gives the same run.
/// </summary>
sealed class Monkey
{
    readonly HeadlessHost host;
    readonly Engine engine;
    readonly Random rng;
    readonly List<IPressable> pressables = new();
    readonly List<Canvas> canvases = new();
    readonly List<Component> components = new();
    // Every scene once in a shuffled order before any comes again, so a short run still sees them all.
    readonly List<int> sceneBag = new();
    readonly Queue<string> recent = new();
    bool keyDown;

    public Monkey(HeadlessHost host, int seed)
    {
        this.host = host;
        engine = host.Engine;
        rng = new Random(seed);
    }

    public int Presses { get; private set; }
    public int Loads { get; private set; }
    public readonly HashSet<int> ScenesSeen = new();

    /// <summary>The last actions, newest last, for a failure message.</summary>
    public string Recent => string.Join("; ", recent);

    /// <summary>Chooses this frame's input, then runs the frame.</summary>
    public void Step()
    {
        ScenesSeen.Add(engine.Scenes.activeSceneIndex);
        if (keyDown)
        {
            host.Key(Key.Escape, false);
            keyDown = false;
        }
        int roll = rng.Next(1000);
        if (engine.Ads.Showing is { } ad)
        {
            // The ad holds the screen; its close and skip controls are all there is to press.
            if (roll < 30) Note(ad.Close() ? "ad closed" : ad.Skip() ? "ad skipped" : "ad refused");
        }
        else if (roll < 120) PressVisible();
        else if (roll < 220) Touch();
        else if (roll < 300) Release();
        else if (roll < 310) Back();
        else if (roll < 313) LoadScene();
        else if (roll < 318) Type();
        else if (roll < 325) Scroll();
        host.RunFrame();
    }

    void PressVisible()
    {
        using var _ = engine.Enter();
        pressables.Clear();
        canvases.Clear();
        canvases.AddRange(engine.FindObjectsOfType<Canvas>());
        foreach (var canvas in canvases)
        {
            components.Clear();
            canvas.gameObject.GetComponentsInChildren(components);
            foreach (var c in components)
                if (c is IPressable p && c.isActiveAndEnabled && (c is not Button b || b.interactable)) pressables.Add(p);
        }
        if (pressables.Count == 0) return;
        var chosen = pressables[rng.Next(pressables.Count)];
        Note($"press {PathOf(((Component)chosen).gameObject)}");
        if (chosen.Press()) Presses++;
    }

    void Touch()
    {
        float x = (float)rng.NextDouble(), y = (float)rng.NextDouble();
        Note(string.Create(CultureInfo.InvariantCulture, $"touch {x:0.000} {y:0.000}"));
        host.Touch(x, y);
    }

    void Release()
    {
        Note("release");
        host.Release();
    }

    void Back()
    {
        Note("back");
        host.Key(Key.Escape, true);
        keyDown = true;
    }

    void LoadScene()
    {
        if (sceneBag.Count == 0)
        {
            for (int i = 0; i < engine.Scenes.sceneCountInBuildSettings; i++) sceneBag.Add(i);
            for (int i = sceneBag.Count - 1; i > 0; i--)
            {
                int j = rng.Next(i + 1);
                (sceneBag[i], sceneBag[j]) = (sceneBag[j], sceneBag[i]);
            }
        }
        int scene = sceneBag[^1];
        sceneBag.RemoveAt(sceneBag.Count - 1);
        Note($"load {scene}");
        using var _ = engine.Enter();
        engine.Scenes.LoadScene(scene);
        Loads++;
    }

    void Type()
    {
        string[] bits = ["a", "Z", "0", "9", " ", ".", "/", "-", "'", "\"", "%", "\\", "é", "😀", "\n"];
        var sb = new StringBuilder();
        int n = rng.Next(1, 8);
        for (int i = 0; i < n; i++) sb.Append(bits[rng.Next(bits.Length)]);
        Note("type");
        host.Type(sb.ToString());
    }

    void Scroll()
    {
        Note("scroll");
        host.NextInput.Scroll = rng.Next(-5, 6);
    }

    void Note(string action)
    {
        if (recent.Count >= 12) recent.Dequeue();
        recent.Enqueue($"{host.Frames}: {action}");
    }

    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
