using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// Repeats, one by one, what the game does around its window's opening that the bare window does not, so
/// that each difference can be timed on its own against the bare window (--game-steps, comma-separated,
/// or "all"):
///   xcheck     the display asked first (an X connection opened and closed)
///   xkeep      with xcheck: that connection kept open for the process's life
///   glthread   the driver's own thread asked for (mesa_glthread=true) and its notice kept quiet (MESA_DEBUG)
///   mesadebug  MESA_DEBUG=silent alone
///   heap       the C allocator's threshold for large blocks fixed (mallopt)
///   sound      the sound device opened on a worker thread beside the window instead of after it
///   thread     a start-up thread busy (allocating) for 60 ms while the window opens
///   profile    the runtime's start-up profile recorded and played back (beside the program)
///   after      the window's settings the game makes once it is open (exit key, minimum size, log level)
/// --trace writes when each step ended, in ms since the process started, to standard error.
/// </summary>
sealed class GameSteps
{
    readonly string[] steps;
    readonly bool trace;
    readonly DateTime started;
    Task? sound;
    Thread? busy;

    public GameSteps(string list, bool trace)
    {
        steps = list.Split(',', StringSplitOptions.RemoveEmptyEntries);
        this.trace = trace;
        if (trace) started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Mark("main entered");
    }

    bool Has(string name) => steps.Contains(name) || steps.Contains("all");

    public void Mark(string what)
    {
        if (trace) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare-trace {(DateTime.UtcNow - started).TotalMilliseconds,7:F1} ms  {what}"));
    }

    public void BeforeWindow()
    {
        if (Has("profile"))
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            System.Runtime.ProfileOptimization.StartProfile("bare.jitprofile");
        }
        if (Has("xcheck"))
        {
            var d = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
            if (d != IntPtr.Zero && !Has("xkeep")) XCloseDisplay(d);
        }
        if (Has("glthread")) setenv("mesa_glthread", "true", 0);
        if (Has("glthread") || Has("mesadebug")) setenv("MESA_DEBUG", "silent", 0);
        if (Has("heap")) mallopt(-3, 128 * 1024);
        if (Has("sound"))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            sound = Task.Run(Raylib.InitAudioDevice);
        }
        if (Has("thread"))
        {
            busy = new Thread(() =>
            {
                long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 60 / 1000;
                var keep = new List<byte[]>();
                while (Stopwatch.GetTimestamp() < until)
                {
                    keep.Add(new byte[4096]);
                    if (keep.Count > 4096) keep.Clear();
                }
                Mark("start-up thread done");
            }) { IsBackground = true };
            busy.Start();
        }
        Mark("window asked");
    }

    /// <summary>Once the window is open: the game's settings, then the sound device (opened here unless beside).</summary>
    public void AfterWindow()
    {
        Mark("window open");
        if (Has("after"))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(270, 480);
        }
        busy?.Join();
        if (sound is not null) sound.Wait();
        else Raylib.InitAudioDevice();
        Mark("sound device open");
    }

    public void Closed()
    {
        if (Has("profile")) System.Runtime.ProfileOptimization.StartProfile(null);
        Mark("closed");
    }

    [DllImport("libc")]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc")]
    static extern int mallopt(int param, int value);

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
