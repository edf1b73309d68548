/*
 * Covers the script language that drives the engine with timed input, and the player that carries
 * it out. ScriptParser turns text into steps, or throws with the line number and reason.
 * ScriptPlayer then writes the steps that are due into the input frame, through the Host below,
 * which keeps each frame in Seen. The playing tests count those frames at 60 per second and look
 * at clicks and the error log. Catalog and Host are also used by the ad script tests.
 */
using System.Numerics;

namespace Zarvine.Platform.Tests.Hosting;

public class ScriptTests
{
    [Fact]
    public void StepsAreReadInTimeOrderWithCommentsAndBlankLinesSkipped()
    {
        var steps = ScriptParser.Parse("# warm up\n\nat 2.5 click Canvas/0/3\r\nat 1 hold 0.5 0.25 1.5\n  at 1 key escape\nat 3 key Control+Shift+Z\n");
        Assert.Equal(4, steps.Count);
        Assert.Equal(new ScriptStep(4, 1, ScriptAction.Hold, X: 0.5f, Y: 0.25f, For: 1.5f), steps[0]);
        Assert.Equal(new ScriptStep(5, 1, ScriptAction.Key, Key: Key.Escape), steps[1]);
        Assert.Equal(new ScriptStep(3, 2.5, ScriptAction.Click, Path: "Canvas/0/3"), steps[2]);
        // Keys held together: the last is the one pressed, the others held with it.
        Assert.Equal(new ScriptStep(6, 3, ScriptAction.Key, Key: Key.Z, With: 1L << (int)Key.Control | 1L << (int)Key.Shift), steps[3]);
    }

    [Fact]
    public void TypedTextIsTheRestOfTheLineAndReachesTheFrameItFallsDueIn()
    {
        // The double space must survive, so the text is taken as it stands and not rejoined from
        // split words; only the line ending is dropped.
        var steps = ScriptParser.Parse("at 1 type neon  harbour\r\nat 1 type !\n");
        Assert.Equal(new ScriptStep(1, 1, ScriptAction.Type, Arg: "neon  harbour"), steps[0]);
        var engine = new Engine();
        var player = new ScriptPlayer(steps);
        var host = new Host(engine, player);
        host.RunSeconds(1.1f);
        // Both steps fall due at 1 s, so their texts are joined in the order written and arrive in
        // a single frame.
        Assert.Equal(new[] { "neon  harbour!" }, host.Seen.Where(f => f.Text is not null).Select(f => f.Text));
        Assert.True(player.Finished);
    }

    [Theory]
    [InlineData("after 2 click A", 1, "starts with 'at")]
    [InlineData("at", 1, "expected")]
    [InlineData("at soon click A", 1, "time must be a number")]
    [InlineData("at -1 click A", 1, "before the start")]
    [InlineData("at NaN click A", 1, "must be a number")]
    [InlineData("at 1 click", 1, "one object path")]
    [InlineData("at 1 click A B", 1, "one object path")]
    [InlineData("at 1 hold 0.5 0.5", 1, "X Y FOR")]
    [InlineData("at 1 hold 1.5 0.5 1", 1, "screen fractions")]
    [InlineData("at 1 hold 0.5 0.5 0", 1, "more than 0")]
    [InlineData("at 1 hold x 0.5 1", 1, "X must be a number")]
    [InlineData("at 1 key Hyper", 1, "unknown key")]
    [InlineData("at 1 key 3", 1, "unknown key")]
    [InlineData("at 1 key Control+Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("at 1 jump", 1, "unknown step")]
    [InlineData("at 1 type", 1, "text to type")]
    [InlineData("# fine\nat 1 key Space\n\nat 2 tap A", 4, "unknown step")]
    [InlineData("at 1 key Space 0", 1, "more than 0")]
    [InlineData("at 1 key Space 1 2", 1, "one key name")]
    [InlineData("at 1 pad", 1, "pad takes press")]
    [InlineData("at 1 pad jump", 1, "pad takes press")]
    [InlineData("at 1 pad press", 1, "one button")]
    [InlineData("at 1 pad press a", 1, "unknown pad button 'a'")]
    [InlineData("at 1 pad hold face-bottom", 1, "BUTTON FOR")]
    [InlineData("at 1 pad hold face-bottom 0", 1, "more than 0")]
    [InlineData("at 1 pad stick 0 1.5 1", 1, "from -1 to 1")]
    [InlineData("at 1 pad stick 0 1", 1, "X Y FOR")]
    [InlineData("at 1 pad plug 4", 1, "from 0 to 3")]
    [InlineData("at 1 pad plug -1", 1, "from 0 to 3")]
    [InlineData("at 1 pad unplug now", 1, "nothing more")]
    public void ABadLineNamesItsNumberAndWhy(string text, int line, string why)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"script line {line}: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    internal sealed class Catalog(Action<Engine> build) : ISceneCatalog
    {
        public int SceneCount => 1;
        public void Build(int index, Engine engine) => build(engine);
    }

    /// <summary>
    /// The fixed size makes screen fractions easy to check: 0.5 and 0.1 become the point (270, 96).
    /// </summary>
    internal sealed class Host(Engine e, ScriptPlayer p) : HeadlessHost(e, 540, 960)
    {
        public readonly List<InputFrame> Seen = new();

        /// <summary>
        /// The player adds its input on top of what the base host read, and the frame is stored
        /// after that, so Seen shows what the engine is given. BeforeFrame also moves the script
        /// along, so it has to run once per frame.
        /// </summary>
        protected override InputFrame ReadInput()
        {
            var f = base.ReadInput();
            p.BeforeFrame(Engine, ref f);
            Seen.Add(f);
            return f;
        }
    }

    [Fact]
    public void AScriptClicksThroughThePointerHoldsAndPressesKeysOnTime()
    {
        var clicks = new List<string>();
        var engine = new Engine(new EngineOptions
        {
            Catalog = new Catalog(e =>
            {
                var canvas = new GameObject(e, "Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>().Stretch();
                var b = new GameObject(e, "Ok", canvas.transform);
                b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
                b.AddComponent<Image>();
                b.AddComponent<Button>().onClick.AddListener(() => clicks.Add("Ok"));
                // Not on any canvas: pressed directly.
                new GameObject(e, "Loose").AddComponent<Button>().onClick.AddListener(() => clicks.Add("Loose"));
            }),
        });
        UiSystem.Ensure(engine);
        engine.Scenes.LoadFirst(0);
        // The fifth line names an object that does not exist, to show that a failed click is
        // logged under its line number and does not keep the player from finishing.
        var player = new ScriptPlayer(ScriptParser.Parse("at 0.5 click Canvas/Ok\nat 1 hold 0.5 0.1 0.5\nat 2 key Escape\nat 2.5 click Loose\nat 3 click Missing"));
        var host = new Host(engine, player);
        host.RunSeconds(4);

        Assert.Equal(new[] { "Ok", "Loose" }, clicks);
        // The UI system counts only the click that went through the pointer. Loose was pressed
        // directly, so it reaches its listener but not this count.
        Assert.Equal(1, engine.GetSystem<UiSystem>()!.ClickCount);
        // The hold lasts half a second, at the bottom centre of the 540×960 screen.
        var held = host.Seen.Where(f => f.Touching && f.TouchPos == new Vector2(270, 96)).Count();
        // Half a second is 30 frames; one either way allows for rounding at the start and end of
        // the hold.
        Assert.InRange(held, 29, 31);
        // A key step without a duration is held for exactly one frame.
        Assert.Single(host.Seen, f => (f.KeysHeld & InputFrame.Bit(Key.Escape)) != 0);
        Assert.Contains(engine.Log.Errors, l => l.Contains("script line 5") && l.Contains("Missing"));
        Assert.True(player.Finished);
    }

    [Fact]
    public void PadStepsHoldTheirButtonsAndTheStickForTheirTimeAndAPadUsedIsPluggedIn()
    {
        var steps = ScriptParser.Parse("at 0.5 pad press start\nat 1 pad hold face-bottom 0.5\nat 2 pad stick -1 0.25 0.25\nat 3 pad unplug\nat 3.5 pad plug 2\nat 4 key Space 0.5\n");
        // The press carries its button in Pad and no duration, while a plug step carries the pad
        // number in Index.
        Assert.Equal(new ScriptStep(1, 0.5, ScriptAction.Pad, Arg: "press", Pad: PadButton.Start), steps[0]);
        Assert.Equal(new ScriptStep(5, 3.5, ScriptAction.Pad, Arg: "plug", Index: 2), steps[4]);
        var engine = new Engine();
        var player = new ScriptPlayer(steps);
        var host = new Host(engine, player);
        host.RunSeconds(5);
        var seen = host.Seen;
        int Count(Func<InputFrame, bool> f) => seen.Count(f);
        // Buttons are packed one bit each by enum value, so a button with value 3 would be tested
        // with 1 << 3 = 8.
        bool Has(InputFrame f, PadButton b) => (f.PadButtons & (1 << (int)b)) != 0;
        // A press lasts one frame, however long the script runs on; only hold takes a time.
        Assert.Equal(1, Count(f => Has(f, PadButton.Start)));
        Assert.InRange(Count(f => Has(f, PadButton.FaceBottom)), 29, 31);
        // A quarter of a second is 15 frames, with one either way for rounding.
        Assert.InRange(Count(f => f.PadStick == new Vector2(-1, 0.25f)), 14, 16);
        // Not a pad before its first step; unplugged from 3 s to 3.5 s; pad 2 after.
        Assert.False(seen[0].PadConnected);
        // 0 to 0.5 s before the first pad step and 3 to 3.5 s unplugged are 30 frames each, 60
        // together.
        Assert.InRange(Count(f => !f.PadConnected), 30 + 29, 30 + 31);
        // The number given to plug stays in force to the last frame, after the Space step has
        // ended.
        Assert.Equal(2, seen[^1].PadIndex);
        // A scripted Space is a finger too, at the bottom centre.
        Assert.InRange(Count(f => (f.KeysHeld & InputFrame.Bit(Key.Space)) != 0 && f.Touching && f.TouchPos == new Vector2(270, 960 * 0.08f)), 29, 31);
        Assert.True(player.Finished);
    }
}
