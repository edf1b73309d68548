using BenchmarkDotNet.Running;

// `render-songs DIR` writes every built-in song as a WAV file for an outside meter; anything else runs
// the benchmark classes of this assembly: pick with --filter, e.g. --filter '*Pref*'.
if (args is ["mp3-split", var mp3]) return Zarvine.Bench.Mp3SplitTool.Run(mp3);
if (args is ["mp3-split", var mp3own, "own"]) return Zarvine.Bench.Mp3SplitTool.Run(mp3own, ownOnly: true);
if (args is ["mp3-probe-tables"]) return Zarvine.Bench.Mp3TableProbe.Run();
if (args is ["mp3-probe-window"]) return Zarvine.Bench.Mp3WindowProbe.Run();
if (args is ["mp3-compare", .. var files]) return Zarvine.Bench.Mp3CompareTool.Run(files);
if (args is ["mp3-craft", var craftOut]) return Zarvine.Bench.Mp3CraftTool.Run(craftOut);
if (args is ["mp3-craft", var craftOut2, var seed]) return Zarvine.Bench.Mp3CraftTool.Run(craftOut2, int.Parse(seed));
if (args is ["mp3-craft-lsf", var lsfOut]) return Zarvine.Bench.Mp3CraftTool.RunLsf(lsfOut);
if (args is ["beat-songs", var beatDir]) return Zarvine.Bench.BeatTool.WriteSongs(beatDir);
if (args is ["beat-analyse", .. var beatFiles]) return Zarvine.Bench.BeatTool.Analyse(beatFiles);
if (args is ["beat-bars", .. var barFiles]) return Zarvine.Bench.BeatTool.Bars(barFiles);
if (args is ["render-songs", var dir]) return Zarvine.Bench.SongRenderTool.Run(dir);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
