using Raylib_cs;
using Zarvine.Desktop;
using Zarvine.Desktop.Rendering;
using Zarvine.Game;
using Zarvine.Platform;

StartTrace.Mark("main entered");
JitProfile.Start();
int exitCode = Launcher.Run(args);
JitProfile.Finish();
StartTrace.Mark("leaving");
StartTrace.Write();
return exitCode;

namespace Zarvine.Desktop
{
    public static class Launcher
    {
        public static int Run(string[] args)
        {
            DesktopOptions o;
            ScriptPlayer? script;
            try
            {
                o = CommandLine.Parse(args);
                if (o.Help)
                {
                    Console.Out.WriteLine(CommandLine.HelpText);
                    return 0;
                }
                if (o.Version)
                {
                    Console.Out.WriteLine(CommandLine.VersionText);
                    return 0;
                }
                if (o.GenerateLevels is not null)
                    return Zarvine.Game.Level.LevelSet.WriteAll(o.GenerateLevels, Console.Out.WriteLine, DocsBeside(o.GenerateLevels), o.GenerateOnly);
                if (o.GeneratePictures is not null)
                {
                    int n = CdPictures.WriteAll(o.GeneratePictures, Console.Out.WriteLine);
                    Console.Out.WriteLine($"{n} pictures written");
                    return 0;
                }
                script = Startup.LoadScript(o);
            }
            catch (Exception e) when (e is UsageException or ScriptException)
            {
                Console.Error.WriteLine($"zarvine: {e.Message}");
                return 2;
            }

            var log = new Log();
            log.AddSink(new StandardError());
            try
            {
                return o.Headless ? RunHeadless(o, log, script) : RunWindow(o, log, script);
            }
            catch (UsageException e)
            {
                Console.Error.WriteLine($"zarvine: {e.Message}");
                return 2;
            }
            catch (Zarvine.Game.Runs.RunFileException e)
            {
                Console.Error.WriteLine($"zarvine: {e.Message}");
                return 3;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"Unhandled exception: {e}");
                return 1;
            }
        }

        /// <summary>The repository's docs/ when the levels go to its assets/levels, else none.</summary>
        static string? DocsBeside(string levels)
        {
            var dir = new DirectoryInfo(Path.GetFullPath(levels));
            return dir.Name == "levels" && dir.Parent is { Name: "assets", Parent: { } root } ? Path.Combine(root.FullName, "docs") : null;
        }

        static int RunHeadless(DesktopOptions o, Log log, ScriptPlayer? script)
        {
            if (o.Screenshot is not null) log.Error("--screenshot needs a window; no picture saved in --headless mode");
            if (o.HazardMask is not null) log.Error("--hazard-mask needs a window; no mask saved in --headless mode");
            if (o.AudioLatencyLog is not null) log.Error("--audio-latency-log needs the window's sound device; nothing measured in --headless mode");
            var start = Startup.Of(o);
            using var engine = GameBoot.CreateEngine(start, log, new DeviceServices());
            GameBoot.LoadFirstScene(engine, start);
            var run = new HeadlessRun(engine, script, o.Frames, o.Autoplay, o.PlayOn, engine.AutoPilot as Zarvine.Game.Runs.RunTapePilot);
            using var wav = o.AudioOut is null ? null : new WavOut(o.AudioOut, log);
            var buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
            run.FrameEnded += e =>
            {
                AudioFeed.Render(e, buffer);
                wav?.Write(buffer);
            };
            run.Run();
            Console.Out.WriteLine(run.Report());
            return engine.Fault is null ? 0 : 1;
        }

        static void WriteFrameLog(string path, FrameStats stats, Log log)
        {
            try
            {
                File.WriteAllText(path, stats.Log());
                log.Debug($"Frame log written to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Frame log not written: {e.Message}");
            }
        }

        static int RunWindow(DesktopOptions o, Log log, ScriptPlayer? script)
        {
            // Raylib would crash on a window it could not open; say why in one line instead.
            var noWindow = DesktopHost.MissingDisplay(Environment.GetEnvironmentVariable);
            if (noWindow is not null)
            {
                GameBoot.OpenData(Startup.Of(o), log);
                log.Error(noWindow);
                return 1;
            }
            StartTrace.Mark("display checked");
            DriverThread.Ask(Environment.GetEnvironmentVariable, log);
            NativeHeap.ReturnLargeBlocks(log);
            // The engine is made and its first scene built on a thread of their own while the window opens:
            // neither needs the other. The window's anti-aliasing is chosen without the saved setting and
            // opened again in the rare case the saved one asks for another. That thread also starts the
            // sound device's opening: each thread started costs the main thread a wait for it to run.
            Engine? made = null;
            DesktopDevice? device = null;
            StartOptions? start = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo? failed = null;
            var maker = new Thread(() =>
            {
                try
                {
                    AudioOutput.StartOpening();
                    // The standard error's writer is made here rather than by the main thread's first log line.
                    StandardError.Open();
                    device = new DesktopDevice();
                    start = Startup.Of(o);
                    StartTrace.Mark("sound device opening, options read");
                    made = GameBoot.CreateEngine(start, log, device);
                    StartTrace.Mark("engine made");
                    if (o.BareShowcase) return;
                    using var _ = made.Enter();
                    GameBoot.LoadFirstScene(made, start);
                    StartTrace.Mark("first scene built");
                    // The music player's first step reads every packaged song's description, some 10 ms
                    // of parsing on the main thread once the window is open; read here while the window
                    // opens, they wait in the asset cache.
                    made.Assets.LoadAll<AudioClip>(SongPrices.Folder);
                    // And the first launch's first step writes the saved game: its native calls made here.
                    made.Prefs.WarmWrites();
                    StartTrace.Mark("packaged songs read, saved game's writing warmed");
                }
                catch (Exception e)
                {
                    failed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                }
            }) { Name = "start-up", IsBackground = true };
            maker.Start();
            var guess = o.Quality ?? Quality.Auto;
            bool multisample = RenderQuality.Multisample(guess, log);
            StartTrace.Mark("multisampling chosen");
            bool opened = DesktopHost.OpenWindow(o, multisample);
            StartTrace.Mark("window open");
            maker.Join();
            StartTrace.Mark("start-up thread joined");
            using var engine = made;
            if (failed is not null)
            {
                if (opened) Raylib.CloseWindow();
                failed.Throw();
            }
            engine!.AdoptOnThisThread();
            var quality = RenderQuality.Chosen(o.Quality, engine.Prefs, log);
            if (opened && quality != guess && RenderQuality.Multisample(quality, log) != multisample)
            {
                Raylib.CloseWindow();
                opened = DesktopHost.OpenWindow(o, !multisample);
            }
            if (!opened)
            {
                log.Error("The window could not be opened (the display offers no OpenGL 3.3?); try xvfb-run or --headless");
                return 1;
            }
            // On the way out of the process the window and what it holds are left to the system (the
            // process's end frees them at once); the sound stops and the saved game is written as always.
            bool leaving = false;
            try
            {
                if (o.BareShowcase)
                {
                    BareShowcase.Run(engine, o, start!, log);
                    return engine.Fault is null ? 0 : 1;
                }
                using var host = new DesktopHost(engine, o, device!, script, quality);
                StartTrace.Mark("host made");
                bool more = host.RunFrame();
                StartTrace.Mark("first frame drawn");
                JitProfile.StopRecording();
                while (more && host.RunFrame()) { }
                StartTrace.Mark("loop ended");
                if (host.Stats is not null) log.Debug(host.Stats.Report());
                if (o.FrameLog is not null && host.Stats is not null) WriteFrameLog(o.FrameLog, host.Stats, log);
                host.Leave();
                leaving = true;
                return engine.Fault is null ? 0 : 1;
            }
            finally
            {
                StartTrace.Mark("host gone");
                if (!leaving) Raylib.CloseWindow();
                StartTrace.Mark("window closed");
            }
        }
    }
}
