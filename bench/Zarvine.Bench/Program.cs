using BenchmarkDotNet.Running;

// `render-songs DIR` writes every built-in song as a WAV file for an outside meter; anything else runs
// the benchmark classes of this assembly: pick with --filter, e.g. --filter '*Pref*'.
if (args is ["render-songs", var dir]) return Zarvine.Bench.SongRenderTool.Run(dir);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
