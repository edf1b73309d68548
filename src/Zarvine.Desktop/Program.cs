using Raylib_cs;
using Zarvine.Desktop;
using Zarvine.Desktop.Rendering;
using Zarvine.Game;
using Zarvine.Platform;

return Launcher.Run(args);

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
                if (o.GenerateLevels is not null)
                    return Zarvine.Game.Level.LevelGenerator.WriteAll(o.GenerateLevels, Console.Out.WriteLine);
                script = Setup.LoadScript(o);
            }
            catch (Exception e) when (e is UsageException or ScriptException)
            {
                Console.Error.WriteLine($"zarvine: {e.Message}");
                return 2;
            }

            var log = new Log();
            log.AddSink(Console.Error);
            try
            {
                return o.Headless ? RunHeadless(o, log, script) : RunWindow(o, log, script);
            }
            catch (UsageException e)
            {
                Console.Error.WriteLine($"zarvine: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"Unhandled exception: {e}");
                return 1;
            }
        }

        static IAutoPilot? Pilot(DesktopOptions o, Log log)
        {
            if (!o.Autoplay) return null;
            var pilot = GameBoot.CreateAutoPilot();
            if (pilot is null) log.Debug("--autoplay: the game has no built-in player; playing without one");
            return pilot;
        }

        static int RunHeadless(DesktopOptions o, Log log, ScriptPlayer? script)
        {
            if (o.Screenshot is not null) log.Error("--screenshot needs a window; no picture saved in --headless mode");
            var device = new DeviceServices();
            using var engine = Setup.CreateEngine(o, log, device);
            Setup.LoadFirstScene(engine, o);
            var host = new InputHeadlessHost(engine, script, Pilot(o, log));
            using var wav = o.AudioOut is null ? null : new WavOut(o.AudioOut, log);
            var buffer = new float[HeadlessHost.AudioFramesPerFrame * 2];
            // With the built-in player, the run ends once it has left the level it was started in; the
            // report then tells how that level went.
            int startScene = engine.Scenes.activeSceneIndex;
            bool playsOneLevel = o.Autoplay && SceneMap.IsLevelScene(startScene);
            (float, bool, bool)? played = null;
            host.FrameEnded += h =>
            {
                AudioFeed.Render(engine, buffer);
                wav?.Write(buffer);
                if (!playsOneLevel) return;
                if (engine.Scenes.activeSceneIndex == startScene) played = Zarvine.Game.Level.LevelRunReport.Describe(engine);
                else h.StopRequested = true;
            };
            host.Run(o.Frames ?? (playsOneLevel ? 60 * 60 * 5 : 600));
            Console.Out.WriteLine(Setup.Report(engine, host.Frames, playsOneLevel ? played : null));
            return engine.Fault is null ? 0 : 1;
        }

        static int RunWindow(DesktopOptions o, Log log, ScriptPlayer? script)
        {
            // Only Raylib's errors: the game logs what matters (no sound card, shader trouble) itself, once.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var device = new DesktopDevice();
            using var engine = Setup.CreateEngine(o, log, device);
            var quality = RenderQuality.Chosen(o.Quality, engine.Prefs, log);
            DesktopHost.OpenWindow(o, RenderQuality.Multisample(quality, log));
            try
            {
                if (o.BareShowcase)
                {
                    BareShowcase.Run(engine, o, log);
                    return engine.Fault is null ? 0 : 1;
                }
                Setup.LoadFirstScene(engine, o);
                using var host = new DesktopHost(engine, o, device, script, Pilot(o, log));
                while (host.RunFrame()) { }
                if (host.Stats is not null) log.Debug(host.Stats.Report());
                return engine.Fault is null ? 0 : 1;
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    /// <summary>The headless host with the script and the built-in player filling the input of each frame.</summary>
    sealed class InputHeadlessHost : HeadlessHost
    {
        readonly ScriptPlayer? script;

        public InputHeadlessHost(Engine engine, ScriptPlayer? script, IAutoPilot? pilot) : base(engine, 540, 960)
        {
            this.script = script;
            AutoPilot = pilot;
        }

        protected override InputFrame ReadInput()
        {
            var f = base.ReadInput();
            script?.BeforeFrame(Engine, ref f);
            return f;
        }
    }
}
