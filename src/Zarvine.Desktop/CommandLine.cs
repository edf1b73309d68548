/*
 * Turns the program's arguments into a DesktopOptions, and holds the help and version texts. Parse
 * walks the arguments once from left to right, converting and range-checking each value as it
 * meets it through small helpers, and only then checks which options may stand together, so their
 * order on the command line does not matter for those rules. Input it refuses ends in a
 * UsageException whose message names the option at fault. Nothing is opened, loaded or started
 * here: the options are only recorded for the code that acts on them.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>
/// Keeps no state between calls: each Parse fills a new options object. ParseClock and ParseSet are
/// public, so their checks can be used apart from a whole command line.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand and not read by the parser, so a new option, a changed range or a changed
    /// default has to be edited both here and in Parse. Many defaults told here are not set in
    /// Parse; an option left out simply keeps what DesktopOptions starts with. The indentation of
    /// the closing quotes is stripped from every line, so no line of text may start to the left of
    /// them.
    /// </summary>
    public const string HelpText = """
        Usage: zarvine [options]

          --data-dir DIR        keep the saved game, imported songs and log in DIR
                                (default $XDG_DATA_HOME/zarvine or ~/.local/share/zarvine)
          --scene N             start at scene N (0 boot, 1 main menu, 2 store, 3 level selection, 4.. levels)
          --frames N            quit after N frames
          --screenshot FILE     save the last frame as a PNG picture
          --offline             start with the network unreachable: ad loads fail and rewarded requests
                                say there is no network (F9 in the window switches it back and forth)
          --ads fill|nofill|slow  how the simulated ad networks answer loads: fill (an ad after 0.5 to
                                1.5 s), nofill (every load fails), slow (an ad after 10 s); default fill
          --mute                no sound output (the game still mixes)
          --headless            no window: fixed 1/60 s steps (600 frames unless --frames says otherwise),
                                then a one-line JSON report of the run on standard output
          --autoplay            the built-in player plays the levels; with --headless at a level scene,
                        the run ends a second after it has left that level (default limit 5 minutes)
                        and the report's "run" tells how that level went
          --play-on             with --autoplay: play on through the levels that follow (next after each
                                completion) until --frames, or until a second after the game has left
                                the levels; the report's "run" is the level loaded at the end
          --trace-writes        print "prefs-trace: saving KEY=VALUE ..." to standard error before each
                                write of the saved game and "prefs-trace: saved ..." once it returned
          --set KEY=VALUE       write one saved key before the first frame; repeatable. KEY is one the game
                                saves (Coins, Star3, 61, ...), VALUE is read as that key's kind (a whole
                                number or text) and must lie in its range; anything else is refused
          --seed N              the random seed (default: 1 with --headless, from the clock in the window)
          --clock TIME          the device's local time at start, YYYY-MM-DDTHH:MM[:SS] (the clock runs on
                                from there; default: the computer's clock, with --headless 2026-12-23T12:00)
          --audio-out FILE.wav  also write the mixed sound to a WAV file (in the window: exactly what
                                went to the sound device)
          --audio-latency-log FILE  in the window: for every sound started, the time from its frame until
                                        its first samples reach the sound stream, what is queued ahead of them
                                        and when the device took them; the underruns, and a summary at the end
                                        (also in the log)
          --script FILE         timed input, one step a line:
                                  at SECONDS click PATH        press and release the button at PATH
                                  at SECONDS hold X Y FOR      touch at screen fraction X, Y for FOR seconds
                                  at SECONDS key NAME [FOR]    press and release a key (Escape, Space, ...), or
                                                               hold it FOR seconds; NAME+NAME holds several
                                                               together, e.g. Control+Z; Space is a finger at
                                                               the bottom centre too, as the real key is
                                  at SECONDS ad watch          watch the ad on screen (or the next, within 30 s)
                                                               to its end, then close it
                                  at SECONDS ad close|skip     press the ad's close or skip control
                                  at SECONDS ad show FORMAT    load and show one ad: app-open, interstitial,
                                                               rewarded, orvex-video, orvex-rewarded, banner
                                  at SECONDS network on|off    make the network reachable or not
                                  at SECONDS drop FILE         drop a file on the window
                                  at SECONDS type TEXT         type TEXT (the rest of the line) into the
                                                               focused text field
                                  at SECONDS pad press BUTTON  press and release a game pad button: face-bottom
                                                               (drive, or press the focused control), face-right
                                                               (back), face-left, face-top, start (pause), up,
                                                               down, left, right (the d-pad: move the focus)
                                  at SECONDS pad hold BUTTON FOR  hold a pad button for FOR seconds
                                  at SECONDS pad stick X Y FOR lean the left stick to X, Y (-1 to 1, up and
                                                               right positive) for FOR seconds
                                  at SECONDS pad plug [N]      plug pad N (0 to 3, default 0) in; a pad step
                                                               plugs pad 0 in when none is
                                  at SECONDS pad unplug        unplug the pad (in a level, the run pauses)
          --replay FILE         play a recorded run again (the data folder's runs/ keeps each level's
                                best-NN.run and the last 20 recent-*.run): its level, character and
                                input, on a saved game in memory, so nothing kept changes. A damaged
                                file, one of a newer version or of a level file changed since says
                                which in one line and plays nothing. With --headless the run ends on
                                the replay's last step and the report's "replay" compares the two
          --edit N|FILE         open the level editor on a copy of built-in level N (its file is never
                                changed) or on a level file; a file the game cannot load is refused
                                with the reason. The editor's session is kept in the data folder's
                                Editor/ and comes back at the next start
          --showcase            a scene with one of each renderer and widget
          --song-list           the song list on a screen of its own (standing in for the main menu)
          --bare-showcase       the showcase's meshes drawn by a plain loop (frame-time comparison)
          --dump-draws FILE     write the last frame's 3D draws (meshes, instance lists, camera, shaders)
                                to FILE, for the plain replay loop under bench/SceneReplay
          --frame-stats         log the mean and 99th percentile frame time and per-frame allocations on exit
          --frame-log FILE      with the frame stats, write each warm frame's parts (update, 3D scene, UI,
                                buffer swap), steps, collections and draws to FILE as comma-separated lines
          --fps N               target frame rate of the window (0 = as fast as possible; default 60)
          --size WxH            window size in pixels (default 540x960)
          --quality auto|low|high  anti-aliasing for this run: high = 4x multisampling, low = none, auto =
                                none on a software renderer, and the 3D scene drawn smaller when frames
                                run over the rate aimed at (--fps, or 120 a second when uncapped)
                                (default: the saved setting "Quality", else auto)
          --generate-levels DIR write the level files 1 to 91 from the difficulty curve into DIR, check
                        each by play (the built-in player finishes it; from level 3 no held press
                        or steady rhythm does), write the difficulty table and chart to docs/ when
                        DIR is a repository's assets/levels, and quit (non-zero when one fails
                        or the curve steps more than the rule allows)
          --only LIST           with --generate-levels: draw again only these levels (e.g. 27-29,40,64-69);
                                the others are read from DIR, checked and measured as they are and
                                never rewritten; the table and chart are written from the whole set
          --dev                 show the developer strip of testing controls (coins, levels, unlock all)
          --hazard-mask FILE    draw the last frame once more in flat colours that tell what each pixel
                                is (the road's lanes blue, the fans' arms red, the enemy blocks green, the
                                rest black, the HUD as it is) and save it as a PNG picture: the mask the
                                colour-vision check (tools/ColourVision) lays over --screenshot's picture
          --generate-pictures DIR  draw the song pictures (Cd/, BarsCD/, SongBg/) and the icons (Icons/) from the song
                        descriptions in DIR/Songs into DIR, and quit
          --version             print the version and quit
          --help                this text
        """;

    /// <summary>"zarvine 1.2.3": the version written in the repository's VERSION file, stamped into the program when built.</summary>
    public static string VersionText =>
        "zarvine " + (typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");

    /// <summary>
    /// Stops at the first argument it cannot accept. Names must match exactly, case included, and a
    /// value is a separate argument: "--fps 30" works, while "--fps=30" is an unknown option. When
    /// an option with a single value is repeated the last one wins, and a switch can only be turned
    /// on. --help and --version just set their flag, so the arguments after them are still checked.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's index past it. With
            // "--fps 30 --mute", i goes from 0 to 1 here and the loop's own step takes it to 2, so
            // "30" is never read as an option. Call it once for each value an option has: a second
            // call would swallow the next argument.
            string Value()
            {
                if (i + 1 >= args.Count) throw new UsageException($"{a} needs a value");
                // The next argument is taken whatever it looks like, even with a leading dash;
                // that is what lets "--seed -5" through.
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--data-dir":
                    o.DataDir = Value();
                    // An empty folder name would quietly mean the default folder, the player's real saved game.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) throw new UsageException("--data-dir needs a folder name, not an empty one");
                    break;
                // Only the form of the number is checked here, not whether such a scene exists.
                case "--scene": o.Scene = NonNegative(a, Value()); break;
                case "--frames": o.Frames = NonNegative(a, Value()); break;
                // File names are stored as given: no path is opened or tested while parsing, so a
                // wrong one shows only when it is used.
                case "--screenshot": o.Screenshot = Value(); break;
                case "--dump-draws": o.DumpDraws = Value(); break;
                case "--offline": o.Offline = true; break;
                case "--ads":
                    // Value() runs once and its result is matched against each name; the last arm
                    // catches any other word, so that the message can quote it.
                    o.Ads = Value() switch
                    {
                        "fill" => AdsMode.Fill,
                        "nofill" => AdsMode.NoFill,
                        "slow" => AdsMode.Slow,
                        var v => throw new UsageException($"--ads takes fill, nofill or slow, not '{v}'"),
                    };
                    break;
                case "--mute": o.Mute = true; break;
                case "--dev": o.Dev = true; break;
                case "--hazard-mask": o.HazardMask = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--play-on": o.PlayOn = true; break;
                case "--trace-writes": o.TraceWrites = true; break;
                // Adds an entry where other options overwrite theirs, which is what makes --set
                // repeatable. The assignment is checked at once, so a bad key or value is refused
                // during parsing.
                case "--set": o.Sets.Add(ParseSet(Value())); break;
                case "--seed":
                    string seed = Value();
                    // Allows a sign but no spaces, separators or decimals. "-5" gives -5, while
                    // "1,000" and 2147483648, one more than an int holds, are refused.
                    o.Seed = int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int sn)
                        ? sn : throw new UsageException($"--seed takes a whole number, not '{seed}'");
                    break;
                // Later than LatestClock is refused like a malformed time: "9999-01-01T00:00" fits
                // the format and still fails.
                case "--clock": o.Clock = ParseClock(Value()); break;
                case "--audio-out": o.AudioOut = Value(); break;
                case "--audio-latency-log": o.AudioLatencyLog = Value(); break;
                case "--script": o.ScriptFile = Value(); break;
                case "--replay": o.Replay = Value(); break;
                // Kept as text, since the value may be a level number or a file name; the choice
                // between them is not made here.
                case "--edit": o.Edit = Value(); break;
                case "--showcase": o.Showcase = true; break;
                case "--song-list": o.SongList = true; break;
                case "--generate-levels": o.GenerateLevels = Value(); break;
                case "--only":
                    string list = Value();
                    // The list parser reports a bad list with a FormatException. It is turned into
                    // a UsageException with the option's name in front, so callers have one kind
                    // of error to handle for bad arguments.
                    try { o.GenerateOnly = Zarvine.Game.Level.LevelSet.ParseLevelList(list); }
                    catch (FormatException e) { throw new UsageException($"--only: {e.Message}"); }
                    break;
                case "--generate-pictures": o.GeneratePictures = Value(); break;
                case "--bare-showcase": o.BareShowcase = true; break;
                case "--frame-stats": o.FrameStats = true; break;
                // Asking for the log also turns the statistics on, because the log is written
                // along with them. No option turns them off again, so "--frame-log FILE" works
                // with or without --frame-stats, in either order.
                case "--frame-log": o.FrameLog = Value(); o.FrameStats = true; break;
                // Zero has to pass here, as it stands for an uncapped frame rate.
                case "--fps": o.Fps = NonNegative(a, Value()); break;
                // Both sides are set together from one checked pair; a bad size throws before
                // either changes.
                case "--size": (o.Width, o.Height) = ParseSize(Value()); break;
                case "--quality":
                    string q = Value();
                    // The quality parser answers null for a word it does not know, and that null
                    // becomes the usage error.
                    o.Quality = Zarvine.Desktop.Rendering.RenderQuality.Parse(q) ?? throw new UsageException($"--quality takes auto, low or high, not '{q}'");
                    break;
                default: throw new UsageException($"unknown option '{a}' (--help lists them)");
            }
        }
        // From here on the rules concern pairs of options. They run after the loop because either
        // one may come first: "--headless --dump-draws F" and "--dump-draws F --headless" are
        // refused alike. When several rules are broken, only the first in this order is reported.
        if (o.Headless && o.DumpDraws is not null) throw new UsageException("--dump-draws needs a window");
        if (o.Headless && o.FrameLog is not null) throw new UsageException("--frame-log needs a window");
        if (o.Headless && o.BareShowcase) throw new UsageException("--bare-showcase needs a window");
        // The list only narrows a level generation, so on its own it would be accepted and do
        // nothing; the error says so instead.
        if (o.GenerateOnly is not null && o.GenerateLevels is null) throw new UsageException("--only needs --generate-levels DIR");
        // Likewise only an addition to --autoplay, which it does not switch on by itself.
        if (o.PlayOn && !o.Autoplay) throw new UsageException("--play-on needs --autoplay");
        // Each of these options picks what the program opens with, and only one can. The test is
        // for null and not for a value, so "--scene 0" counts as given.
        if (o.Edit is not null && (o.Replay is not null || o.Scene is not null || o.Showcase || o.SongList))
            throw new UsageException("--edit opens the level editor: it takes no --scene, --replay, --showcase or --song-list");
        // A recorded run brings its own level and input, so a chosen scene or the built-in player
        // would contradict it.
        if (o.Replay is not null && (o.Autoplay || o.Scene is not null))
            throw new UsageException("--replay plays the run's own level and input: it takes no --autoplay or --scene");
        return o;
    }

    /// <summary>
    /// Shared by the options that take a count or an index. The option's name is passed in only for
    /// the message.
    /// </summary>
    static int NonNegative(string option, string v)
    {
        // NumberStyles.None takes digits alone, so a sign, a space or a separator fails, and no
        // negative number can get through. "007" reads as 7, and a number above 2147483647 is
        // refused rather than wrapped.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{option} takes a whole number of 0 or more, not '{v}'");
        return n;
    }

    /// <summary>
    /// Gives width first, then height, in the order the text has them.
    /// </summary>
    static (int, int) ParseSize(string v)
    {
        // Only a small x separates the sides: "540X960" yields one part and "540x960x2" three, and
        // both fall through to the error.
        var parts = v.Split('x');
        // The limits are inclusive and hold for each side alone: 100x16384 passes, 99x960 does
        // not. The length test comes first, so parts[1] is never read from a text without an x.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 100 && h >= 100 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"--size takes WIDTHxHEIGHT (100 to 16384 each), not '{v}'");
    }

    /// <summary>
    /// Matched exactly, so months, days, hours and minutes need two digits: "2026-01-05T09:00"
    /// passes and "2026-1-5T9:00" does not. A space may stand in place of the T, and the seconds
    /// may be left out, which makes them zero.
    /// </summary>
    static readonly string[] ClockFormats = { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss" };

    /// <summary>
    /// The latest start --clock takes: the clock runs on from there and the game reckons hours and days ahead of
    /// it (an ad's expiry, the gift, the reminders), which the last year a date can hold would leave no room for.
    /// </summary>
    public static readonly DateTime LatestClock = new(9998, 12, 31, 23, 59, 59, DateTimeKind.Local);

    /// <summary>A local date and time, to the minute or the second, no later than <see cref="LatestClock"/>.</summary>
    public static DateTime ParseClock(string v) =>
        DateTime.TryParseExact(v, ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t) && t <= LatestClock
            ? DateTime.SpecifyKind(t, DateTimeKind.Local)
            : throw new UsageException($"--clock takes a local time YYYY-MM-DDTHH:MM or YYYY-MM-DDTHH:MM:SS up to the year 9998, not '{v}'");

    /// <summary>"KEY=VALUE" for a key the game saves: VALUE read as that key's kind (an int or the string as given) and within its range.</summary>
    public static KeyValuePair<string, object> ParseSet(string assignment)
    {
        // Splits at the first equals sign, so the value may hold more of them: "A=b=c" gives the
        // key "A" and the value "b=c".
        int eq = assignment.IndexOf('=');
        // IndexOf gives -1 when there is no equals sign and 0 when nothing stands before it; both
        // are refused. An empty value, as in "A=", gets past this test and is left to ValueFor to
        // judge.
        if (eq <= 0) throw new UsageException($"--set takes KEY=VALUE, not '{assignment}'");
        string key = assignment[..eq];
        string value = assignment[(eq + 1)..];
        // ValueFor picks the type from the key, which is why the pair holds an object: the same
        // text may become a number for one key and stay a string for another.
        return new(key, Zarvine.Game.StartSets.ValueFor(key, value));
    }
}
