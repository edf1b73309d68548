using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zarvine.Desktop.Rendering;
using Zarvine.Platform;
using PKey = Zarvine.Platform.Key;

namespace Zarvine.Desktop;

/// <summary>
/// The window: the same game loop as the headless host, with the clock, the input, the drawing and the
/// sound of a desktop. Left mouse held = one finger at the pointer, the hold key (Space unless rebound) held = one finger at the
/// bottom centre, right button = secondary, wheel = scroll, Escape = back, F9 network on/off, F11 full
/// screen, F12 screenshot, a game pad as the engine maps it (PadMapper). It paces the frames itself and reads the devices every couple of milliseconds
/// while it waits, so a click shorter than a frame still reaches the game's fixed steps at the moment it happened;
/// a key or click too short even for that comes from the key queue and the X server's raw button presses.
/// </summary>
public sealed class DesktopHost : GameHost, IDisposable
{
    static readonly (PKey key, KeyboardKey rl)[] KeyMap =
    {
        (PKey.Escape, KeyboardKey.Escape), (PKey.Space, KeyboardKey.Space), (PKey.Enter, KeyboardKey.Enter),
        (PKey.Backspace, KeyboardKey.Backspace), (PKey.Delete, KeyboardKey.Delete), (PKey.Left, KeyboardKey.Left),
        (PKey.Right, KeyboardKey.Right), (PKey.Up, KeyboardKey.Up), (PKey.Down, KeyboardKey.Down),
        (PKey.Home, KeyboardKey.Home), (PKey.End, KeyboardKey.End), (PKey.Tab, KeyboardKey.Tab),
        (PKey.F11, KeyboardKey.F11), (PKey.F12, KeyboardKey.F12), (PKey.PageUp, KeyboardKey.PageUp), (PKey.PageDown, KeyboardKey.PageDown),
        (PKey.LeftShift, KeyboardKey.LeftShift), (PKey.RightShift, KeyboardKey.RightShift),
        (PKey.LeftControl, KeyboardKey.LeftControl), (PKey.RightControl, KeyboardKey.RightControl),
    };

    // Letters and digits, for the keys the player may choose.
    static readonly (PKey key, KeyboardKey rl)[] KeyTable = WithLettersAndDigits(KeyMap);

    // A plain loop: the query it replaces compiled some sixty methods on the main thread at start-up.
    static (PKey, KeyboardKey)[] WithLettersAndDigits((PKey, KeyboardKey)[] keys)
    {
        var all = new (PKey, KeyboardKey)[keys.Length + 26 + 10];
        keys.CopyTo(all, 0);
        for (int i = 0; i < 26; i++) all[keys.Length + i] = (PKey.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) all[keys.Length + 26 + i] = (PKey.Digit0 + i, KeyboardKey.Zero + i);
        return all;
    }

    static readonly (PadButton pad, GamepadButton rl)[] PadMap =
    {
        (PadButton.FaceBottom, GamepadButton.RightFaceDown), (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft), (PadButton.FaceTop, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
    };

    // The pad read: the one in use while it stays plugged in, else the first the system has.
    int padIndex = -1;

    readonly DesktopOptions options;
    readonly DesktopDevice device;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AdRenderer adArt;
    readonly AudioOutput audio;
    readonly ScriptPlayer? script;
    readonly StringBuilder typed = new(16);
    readonly FrameStats? stats;
    // Auto quality: the share of the window's size the 3D scene is drawn at, from what frames cost.
    readonly ScalePolicy? scalePolicy;
    // The 3D scene's own picture while it is drawn below the window's size, upscaled onto the window.
    readonly SceneStretch stretch = new();
    // When this frame began, and how long it waited for its moment to be shown (Raylib's clock, s).
    double frameBegan, waited;
    string? shotRequest;
    int lastLoadCount = -1;
    // Frames drawn since the scene was loaded, up to the one that hands its start-up garbage back.
    int framesInScene;
    bool firstFrame = true;
    double lastFrameAt, clockOffset, nextDeadline;
    float scrolled;
    bool toggleFullScreen, screenshotKey, toggleNetwork;
    // Keys and buttons that went down since the last sample: one let go again before it was sampled
    // still reaches the game as a tap.
    long pressedKeys;
    bool pressedLeft, pressedRight;
    // The server's own count of button presses: a click between two reads still reaches the game.
    readonly RawClicks? rawClicks = RawClicks.Open(TakeCheckedDisplay());
    readonly HiddenClicks hiddenLeft = new(), hiddenRight = new();
    // Space went down while a text input had the keyboard: it is typing, not a finger, until let go.
    bool spaceTyping;
    bool closeAsked;
    (int w, int h) windowedSize;
    bool cursorLocked, cursorVisible = true;

    public DesktopHost(Engine engine, DesktopOptions options, DesktopDevice device, ScriptPlayer? script, Quality quality = Quality.Auto) : base(engine)
    {
        this.options = options;
        this.device = device;
        this.script = script;
        // Pacing is done here, so that the devices are read while waiting.
        Raylib.SetTargetFPS(0);
        // Its shaders and shapes are made when the scene first draws something 3D, or part by part once the
        // first frame is shown (Render).
        scene = new SceneRenderer(engine.Log);
        StartTrace.Mark("scene renderer made");
        ui = new UiRenderer(engine.Assets.Root);
        adArt = new AdRenderer(engine.Assets.Root);
        StartTrace.Mark("UI and ad renderers made");
        audio = new AudioOutput(engine, options.AudioOut, engine.Log, options.AudioLatencyLog);
        StartTrace.Mark("sound output made");
        stats = options.FrameStats || options.FrameLog is not null ? new FrameStats() : null;
        if (quality == Quality.Auto) scalePolicy = new ScalePolicy(ScalePolicy.BudgetFor(options.Fps));
        device.Clipboard = text => Raylib.SetClipboardText(text);
        device.Log = engine.Log;
    }

    /// <summary>
    /// Why no window can open here, or null. Raylib's window layer on Linux speaks X11 only (a Wayland desktop
    /// provides it through its X11 server, which sets DISPLAY), and it crashes when the display does not answer,
    /// so the display is asked first.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?> environment, Func<string, string?>? connect = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        const string Way = "start the game from a desktop session, under xvfb-run, or with --headless";
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? $"No display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set): {Way}"
                : $"No X11 display to open the window on (DISPLAY is not set; the window needs the desktop's X11 support): {Way}";
        var trouble = (connect ?? ConnectX11)(display);
        return trouble is null ? null : $"The window cannot open on display '{display}' ({trouble}): {Way}";
    }

    // The display check's connection, kept open until the window's click counter takes it over: a server
    // started for the game alone (xvfb-run) resets itself when its last connection closes, and the
    // window's own connection, made just after, would wait for that reset (~40 ms).
    static IntPtr checkedDisplay;

    /// <summary>The display check's open connection, handed over once (zero when there is none).</summary>
    internal static IntPtr TakeCheckedDisplay() => Interlocked.Exchange(ref checkedDisplay, IntPtr.Zero);

    // Opens a connection to the X server, kept for the window: null when it answers, else why not.
    static string? ConnectX11(string display)
    {
        try
        {
            var d = X11.XOpenDisplay(display);
            if (d == IntPtr.Zero) return "no X server answers there";
            var old = Interlocked.Exchange(ref checkedDisplay, d);
            if (old != IntPtr.Zero) X11.XCloseDisplay(old);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library libX11.so.6 is not installed";
        }
    }

    static class X11
    {
        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);
    }

    /// <summary>
    /// Opens the window, with 4× multisampling when <paramref name="multisample"/> (fixed for the window's
    /// life); false (with Raylib's own output kept quiet) when it could not be opened.
    /// </summary>
    public static bool OpenWindow(DesktopOptions o, bool multisample = true)
    {
        // Only Raylib's errors: the game logs what matters (no sound card, shader trouble) itself, once.
        // While the window opens, not even those: a failure is told in one line of the game's own.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(o.Width, o.Height, "Zarvine");
        // While the sound device opens beside the window, its missing-card warnings are still to be kept quiet.
        if (!AudioOutput.Opening) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!Raylib.IsWindowReady()) return false;
        // The renderer probe's hidden window leaves its flag behind.
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is the game's back key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(o.Fps);
        Raylib.SetWindowMinSize(270, 480);
        return true;
    }

    public FrameStats? Stats => stats;

    /// <summary>Records the UI drawing calls of the frames drawn while set.</summary>
    public List<UiOp>? UiRecord { get => ui.Record; set => ui.Record = value; }

    protected override float NextFrameDelta()
    {
        double now = Raylib.GetTime();
        float dt;
        if (firstFrame)
        {
            firstFrame = false;
            dt = 1f / 60f;
            clockOffset = dt - now;
            nextDeadline = now;
        }
        else dt = (float)(now - lastFrameAt);
        lastFrameAt = now;
        return dt;
    }

    /// <summary>The host's wall clock (the one <see cref="GameHost.WallTime"/> counts) read now.</summary>
    double WallNow => Raylib.GetTime() + clockOffset;

    /// <summary>Takes what the last device poll queued: typed characters, key presses, the wheel.</summary>
    void AfterPoll()
    {
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            // Every printable letter, space included, those beyond the basic plane too.
            if (ch >= 32 && ch <= 0x10FFFF && ch is not (>= 0x7F and < 0xA0) and not (>= 0xD800 and <= 0xDFFF))
                typed.Append(char.ConvertFromUtf32(ch));
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)KeyboardKey.F9) toggleNetwork = true;
            if (k == (int)KeyboardKey.F11) toggleFullScreen = true;
            if (k == (int)KeyboardKey.F12) screenshotKey = true;
            // The queue keeps a press that went down and up again within this one read.
            if (GameKey(k) is PKey key) pressedKeys |= EitherSide(InputFrame.Bit(key));
        }
        bool left = Raylib.IsMouseButtonPressed(MouseButton.Left), right = Raylib.IsMouseButtonPressed(MouseButton.Right);
        if (rawClicks is not null)
        {
            var (rl, rr) = rawClicks.Drain();
            // Presses elsewhere on the screen are not this window's.
            if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) rl = rr = 0;
            left |= hiddenLeft.Read(rl, left, Raylib.IsMouseButtonDown(MouseButton.Left));
            right |= hiddenRight.Read(rr, right, Raylib.IsMouseButtonDown(MouseButton.Right));
        }
        pressedLeft |= left;
        pressedRight |= right;
        scrolled += Raylib.GetMouseWheelMove();
        // The window's close button counts in the read that saw it; the next read forgets it.
        if (Raylib.WindowShouldClose()) closeAsked = true;
    }

    /// <summary>Adds the sideless Shift and Control to bits holding either side's.</summary>
    static long EitherSide(long bits)
    {
        if ((bits & (InputFrame.Bit(PKey.LeftShift) | InputFrame.Bit(PKey.RightShift))) != 0) bits |= InputFrame.Bit(PKey.Shift);
        if ((bits & (InputFrame.Bit(PKey.LeftControl) | InputFrame.Bit(PKey.RightControl))) != 0) bits |= InputFrame.Bit(PKey.Control);
        return bits;
    }

    static PKey? GameKey(int raylibKey)
    {
        for (int i = 0; i < KeyTable.Length; i++)
            if ((int)KeyTable[i].rl == raylibKey) return KeyTable[i].key;
        return null;
    }

    /// <summary>
    /// Records the devices as they are now. Keys and buttons that went down since the last sample but are
    /// up again come first, as a sample of their own with them held, so that each tap gives the game one
    /// step with it down.
    /// </summary>
    InputFrame SampleNow(double at)
    {
        var f = HeldNow();
        long keys = pressedKeys & ~f.KeysHeld;
        bool left = pressedLeft && !f.Primary, right = pressedRight && !f.Secondary;
        pressedKeys = 0;
        pressedLeft = pressedRight = false;
        if (keys == 0 && !left && !right) return f;
        var tap = f;
        tap.KeysHeld |= keys;
        if (left)
        {
            tap.Touching = tap.Primary = true;
            tap.TouchPos = tap.Pointer;
        }
        tap.Secondary |= right;
        // A tapped hold key is a tapped finger, unless it typed into a field.
        if ((keys & InputFrame.Bit(HoldKey)) != 0 && !tap.Touching && !SpaceTypes())
        {
            tap.Touching = true;
            tap.TouchPos = SpaceFinger(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Engine.Ads);
        }
        AddInput(at, tap);
        return f;
    }

    /// <summary>The fingers, buttons and keys held now.</summary>
    InputFrame HeldNow()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var f = new InputFrame();
        var m = Raylib.GetMousePosition();
        f.Pointer = new Vector2(m.X, h - m.Y);
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            f.Touching = true;
            f.TouchPos = f.Pointer;
            f.Primary = true;
        }
        else if (SpaceHolds(Raylib.IsKeyDown(RaylibKey(HoldKey)), SpaceTypes(), ref spaceTyping))
        {
            f.Touching = true;
            f.TouchPos = SpaceFinger(w, h, Engine.Ads);
        }
        f.Secondary = Raylib.IsMouseButtonDown(MouseButton.Right);
        f.Middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        for (int i = 0; i < KeyTable.Length; i++)
            if (Raylib.IsKeyDown(KeyTable[i].rl)) f.Hold(KeyTable[i].key);
        f.KeysHeld = EitherSide(f.KeysHeld);
        ReadPad(ref f);
        return f;
    }

    /// <summary>The key the player holds as a finger (Space unless rebound).</summary>
    PKey HoldKey => Engine.Shared<KeyBindings>().Hold;

    /// <summary>The window's key for a key of the game (every one has its own), Space for none.</summary>
    public static KeyboardKey RaylibKey(PKey key)
    {
        for (int i = 0; i < KeyTable.Length; i++)
            if (KeyTable[i].key == key) return KeyTable[i].rl;
        return KeyboardKey.Space;
    }

    /// <summary>The pad's buttons and left stick; a pad plugged in while the game runs is taken up at once.</summary>
    void ReadPad(ref InputFrame f)
    {
        if (padIndex < 0 || !Raylib.IsGamepadAvailable(padIndex))
        {
            padIndex = -1;
            for (int i = 0; i < 4 && padIndex < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) padIndex = i;
        }
        if (padIndex < 0) return;
        f.PadConnected = true;
        f.PadIndex = padIndex;
        for (int i = 0; i < PadMap.Length; i++)
            if (Raylib.IsGamepadButtonDown(padIndex, PadMap[i].rl)) f.Hold(PadMap[i].pad);
        // The window's stick axis points down; the game's up.
        f.PadStick = new Vector2(Raylib.GetGamepadAxisMovement(padIndex, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(padIndex, GamepadAxis.LeftY));
    }

    bool SpaceTypes() => Engine.GetSystem<UiSystem>()?.Focused is not null;

    /// <summary>
    /// Whether Space held is the finger: not while a text input has the keyboard (there it types a space),
    /// nor for the rest of a press that began while one had it.
    /// </summary>
    public static bool SpaceHolds(bool spaceDown, bool fieldFocused, ref bool typing)
    {
        if (!spaceDown)
        {
            typing = false;
            return false;
        }
        if (fieldFocused) typing = true;
        return !typing;
    }

    /// <summary>
    /// Where Space puts its finger: at the bottom centre, but above the bottom banner when one is on screen,
    /// since a press on the banner is the banner's and would never reach the game (in a low window the
    /// banner is taller than the bottom 8 %).
    /// </summary>
    public static Vector2 SpaceFinger(int width, int height, Platform.Ads.AdPlatform ads) => PadMapper.FingerSpot(width, height, ads);

    // The last stretch before a frame's moment is spun, not slept: a sleeping thread wakes up to a
    // millisecond or more late on a busy machine.
    const double SpinSeconds = 0.0015;

    /// <summary>
    /// Waits, with the frame drawn and finished, for its moment at the chosen rate, reading the devices as it
    /// goes, so that frames reach the screen at even intervals whatever each one cost. A frame that is late
    /// is shown at once, and the ones after it are timed from it (a slot dropped, not a rush to catch up).
    /// </summary>
    void WaitForMoment()
    {
        double start = Raylib.GetTime();
        waited = 0;
        if (options.Fps <= 0) return;
        double period = 1.0 / options.Fps;
        nextDeadline += period;
        if (nextDeadline < start) nextDeadline = start;
        while (true)
        {
            double left = nextDeadline - Raylib.GetTime();
            if (left <= 0) break;
            if (left <= SpinSeconds)
            {
                Thread.SpinWait(32);
                continue;
            }
            Raylib.WaitTime(Math.Min(left - SpinSeconds, 0.001));
            Raylib.PollInputEvents();
            AfterPoll();
            if (script is null)
            {
                double at = WallNow;
                AddInput(at, SampleNow(at));
            }
        }
        waited = Raylib.GetTime() - start;
    }

    protected override InputFrame ReadInput()
    {
        frameBegan = Raylib.GetTime();
        stats?.FrameStart();
        audio.FrameStarted();
        if (firstFrame) AfterPoll();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Engine.Input.SetScreen(w, h, 96f * Raylib.GetWindowScaleDPI().X);
        var f = script is null ? SampleNow(WallTime) : HeldNow();
        f.Scroll = scrolled;
        scrolled = 0;
        f.Text = typed.Length > 0 ? typed.ToString() : null;
        typed.Clear();

        if (toggleNetwork) ToggleNetwork();
        // Files dropped on the window go to the game, which may offer to import one.
        if (Raylib.IsFileDropped()) FileDrops.Deliver(Engine, Raylib.GetDroppedFiles());
        if (toggleFullScreen) ToggleFullScreen();
        if (screenshotKey) shotRequest = Path.Combine(Engine.DataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
        toggleFullScreen = screenshotKey = toggleNetwork = false;

        script?.BeforeFrame(Engine, ref f);
        return f;
    }

    void ToggleNetwork()
    {
        var ads = Engine.Ads;
        ads.Reachable = !ads.Reachable;
        string what = ads.Reachable ? "Network on: ads can load" : "Network off: ads cannot load";
        Engine.Log.Debug($"F9: {what}");
        device.ShowToast($"{what} (F9)");
    }

    void ToggleFullScreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedSize.w, windowedSize.h);
            return;
        }
        windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int mon = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(mon), Raylib.GetMonitorHeight(mon));
        Raylib.ToggleFullscreen();
    }

    // The time from the end of a frame's steps to the frame on screen, smoothed: the audio clock the
    // scene's pulse reads aims at the moment its frame is seen.
    double showAhead;

    protected override void Render()
    {
        long renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        stats?.RenderStart();
        if (Engine.Scenes.LoadCount != lastLoadCount)
        {
            lastLoadCount = Engine.Scenes.LoadCount;
            ui.ForgetLabels();
            framesInScene = 0;
            // The scene's building and its first steps are done: their garbage goes before the first
            // drawing adds the pictures', glyphs' and shaders' memory on top of it. Not for the boot card,
            // which is drawn first at start-up: its little garbage waits for the collection a few frames in.
            if (Engine.Scenes.activeSceneIndex != Zarvine.Game.SceneMap.Boot) ReturnGarbage();
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Once per drawn frame, on the wall clock: steps may be none or several this frame.
        float wall = (float)WallTime;
        var shake = device.Tick(WallDelta, wall);
        Raylib.BeginDrawing();
        bool last = options.Frames is int n && Frames + 1 >= n;
        if (last && options.DumpDraws is not null) scene.Dump = new DrawDump();
        if (Frames == 0) StartTrace.Mark("first steps run");
        scalePolicy?.WindowSize(w, h);
        double scale = scalePolicy?.Scale ?? 1;
        stats?.SceneScale(scale);
        if (stretch.Target(w, h, scale) is RenderTexture2D target)
        {
            Raylib.BeginTextureMode(target);
            scene.Draw(Engine, target.Texture.Width, target.Texture.Height, shake);
            Raylib.EndTextureMode();
            stretch.Draw(w, h);
        }
        else scene.Draw(Engine, w, h, shake);
        if (Frames == 0) StartTrace.Mark("scene drawn");
        if (scene.Dump is { } dump)
        {
            scene.Dump = null;
            try
            {
                dump.Write(options.DumpDraws!);
                Engine.Log.Debug($"Draws of the last frame written to {options.DumpDraws}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"Draws not written: {e.Message}");
            }
        }
        stats?.SceneEnd();
        var uis = Engine.GetSystem<UiSystem>();
        if (uis is not null) ui.Draw(uis, w, h, wall);
        adArt.Draw(Engine.Ads, w, h, wall);
        if (Frames == 0) StartTrace.Mark("UI drawn");
        var toast = device.Toast;
        if (toast is not null) ui.DrawToast(toast, MathF.Min(1, device.ToastLeft / 0.3f), w, h);

        string? shot = shotRequest ?? (last ? options.Screenshot : null);
        if (shot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreen(shot);
            shotRequest = null;
        }
        if (last && options.HazardMask is { } maskFile)
        {
            // The same moment once more, in the mask's flat colours.
            Game.Level.HazardMask.Apply(Engine);
            scene.Draw(Engine, w, h, shake);
            if (uis is not null) ui.Draw(uis, w, h, wall);
            adArt.Draw(Engine.Ads, w, h, wall);
            Rlgl.DrawRenderBatchActive();
            SaveScreen(maskFile);
        }
        stats?.RenderEnd(scene.DrawCalls, scene.DrawnMeshes, scene.DrawnVertices);
        // The library's end of frame, in parts: the wait for the frame's moment goes between the drawing
        // and the swap, so that what is timed is the frame reaching the screen.
        Rlgl.DrawRenderBatchActive();
        if (options.Fps > 0) GlFinish.Now();
        WaitForMoment();
        Raylib.SwapScreenBuffer();
        if (Frames < ShownSteps.Length) StartTrace.Mark(ShownSteps[Frames]);
        stats?.Shown();
        // The first frames of a scene (its building, its first draws, the collection that hands its garbage
        // back) say nothing of what its frames cost.
        if (scalePolicy is not null && framesInScene > SceneStartFrames)
        {
            double cost = (Raylib.GetTime() - frameBegan - waited) * 1000;
            stats?.ScaleCost(cost);
            scalePolicy.Next(cost);
        }
        // From the drawing's start to the swap, the wait for the frame's moment included: how far ahead of
        // its showing a frame's picture is made.
        double drawn = (System.Diagnostics.Stopwatch.GetTimestamp() - renderStart) / (double)System.Diagnostics.Stopwatch.Frequency;
        // A frame far longer than the rest (a scene's first) does not move the estimate.
        if (drawn < 0.1) showAhead = showAhead == 0 ? drawn : showAhead + 0.1 * (drawn - showAhead);
        audio.ShowAhead = showAhead;
        if (PulseLog.On && Engine.Shared<Zarvine.Game.BeatPulseState>() is { map: not null } ps && ps.heard.Count > 0)
            PulseLog.Line(FormattableString.Invariant($"frame,{PulseLog.Seconds:F6},{ps.beat},{ps.flash:R},{ps.heard[^1]:R},{ps.latency}"));
        Raylib.PollInputEvents();
        AfterPoll();
        // What the first frame did not need of the scene renderer is made once that frame is on the screen,
        // a part after each frame (a few milliseconds, which the boot card's frames have to spare), unless a
        // 3D draw needs it all sooner; a run of one frame never needs it.
        if (!last && !scene.Prepared && scene.PrepareSome()) StartTrace.Mark("scene renderer's shaders and shapes made");
    }

    // The trace's steps for the first frames on the screen: a start-up must not leave a late one behind it.
    static readonly string[] ShownSteps =
    {
        "frame 1 shown", "frame 2 shown", "frame 3 shown", "frame 4 shown", "frame 5 shown", "frame 6 shown",
        "frame 7 shown", "frame 8 shown", "frame 9 shown", "frame 10 shown", "frame 11 shown", "frame 12 shown",
    };

    void SaveScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok) Engine.Log.Debug($"Screenshot saved to {path}");
            else Engine.Log.Error($"Screenshot not saved: could not write {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Screenshot not saved: {e.Message}");
        }
    }

    protected override void AfterFrame()
    {
        ApplyCursor();
        if (closeAsked || Raylib.WindowShouldClose()) StopRequested = true;
        if (options.Frames is int n && Frames >= n) StopRequested = true;
        stats?.FrameEnd(StepsThisFrame);
        if (++framesInScene == SettleFrames) ReturnGarbage();
    }

    // A scene's building (its objects copied from templates, the last scene's objects let go) leaves
    // several megabytes of garbage that the collector would otherwise keep committed for the whole
    // scene; once its first frames have run, one compacting collection gives those pages back.
    const int SettleFrames = 3;

    // Frames of a new scene the scale's choice does not count.
    const int SceneStartFrames = 10;

    static void ReturnGarbage() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    void ApplyCursor()
    {
        var input = Engine.Input;
        if (input.cursorLocked != cursorLocked)
        {
            cursorLocked = input.cursorLocked;
            if (cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        if (!cursorLocked && input.cursorVisible != cursorVisible)
        {
            cursorVisible = input.cursorVisible;
            if (cursorVisible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    /// <summary>Frees everything, the window's objects too; after <see cref="Leave"/> nothing more.</summary>
    public void Dispose()
    {
        if (left) return;
        Leave();
        Raylib.SetTargetFPS(options.Fps);
        stretch.Dispose();
        adArt.Dispose();
        ui.Dispose();
        scene.Dispose();
    }

    /// <summary>
    /// Stops the sound and the X server's click counter and leaves the textures, meshes and shaders to the
    /// window: for a process about to end, where freeing them one by one only costs time.
    /// </summary>
    public void Leave()
    {
        if (left) return;
        left = true;
        rawClicks?.Dispose();
        audio.Dispose();
    }

    bool left;
}
