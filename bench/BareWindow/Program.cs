using Raylib_cs;

// Opens a window the size of the game's and its sound device, draws FRAMES frames (default 1) and quits:
// the floor that the game's start-up to its first frame is compared with.
int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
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
