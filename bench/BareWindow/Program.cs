using Raylib_cs;

// Opens a window the size of the game's and its sound device, draws FRAMES frames (default 1) and quits:
// the floor that the game's start-up to its first frame is compared with. --no-msaa opens the window
// the game opens on a software renderer (no multisampling).
int frames = args.Length > 0 && args[0] != "--no-msaa" ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
bool msaa = !args.Contains("--no-msaa");
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(540, 960, "bare");
Raylib.InitAudioDevice();
for (int i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
}
Raylib.CloseAudioDevice();
Raylib.CloseWindow();
return 0;
