using Raylib_cs;

namespace Tower.Bench;

/// <summary>The bare Raylib-cs programs the game is measured against.</summary>
static class Bare
{
    /// <summary>Opens a window as the game does, draws one frame and says so on the error stream.</summary>
    public static int Window()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 18, 16, 255));
        Raylib.EndDrawing();
        Console.Error.WriteLine("first frame drawn");
        Raylib.CloseWindow();
        return 0;
    }
}
