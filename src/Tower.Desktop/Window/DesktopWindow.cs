using System.Numerics;
using Raylib_cs;
using Tower.Desktop.Rendering;
using Tower.Desktop.Scripting;
using Tower.Engine.Runtime;

namespace Tower.Desktop.Window;

/// <summary>
/// The game's window: runs frames in real time at the display's refresh rate, turns mouse clicks
/// into taps and keys into typing, and draws the canvas letterboxed into the resizable window.
/// </summary>
public sealed class DesktopWindow : IScriptHost, IDisposable
{
    public const string Title = "无尽之塔";
    public const int DefaultWidth = 540, DefaultHeight = 960;
    const int CanvasW = (int)GameRuntime.CanvasWidth, CanvasH = (int)GameRuntime.CanvasHeight;

    readonly NodeRenderer renderer;
    RenderTexture2D canvas;
    Letterbox box;
    string? screenshotFile;
    int drawFailures;
    readonly List<(float x, float y)> syntheticClicks = new();

    public DesktopWindow(GameRuntime runtime)
    {
        own = runtime;
        WindowUnavailableException.ThrowIfNoDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        WindowUnavailableException.ThrowIfNotOpen();
        Raylib.SetWindowMinSize(180, 320);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(hz > 0 ? hz : 60);
        Raylib.SetExitKey(KeyboardKey.Null);
        canvas = Raylib.LoadRenderTexture(CanvasW, CanvasH);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        renderer = new NodeRenderer(runtime.Pictures, runtime.Data.Root);
    }

    /// <summary>The runtime drawn and given the input: the driver's when one drives the frames.</summary>
    public GameRuntime Runtime => Driver?.Runtime ?? own;
    readonly GameRuntime own;
    public bool Headless => false;

    /// <summary>Drives the frames in place of the window's own loop body (the monkey).</summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>Called once when the first frame has been drawn.</summary>
    public Action? FirstFrameDrawn { get; set; }

    /// <summary>Runs until the window is closed or the script quits. Returns the exit code.</summary>
    public int Run(ScriptRunner? script, TextWriter err)
    {
        bool first = true;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            if (script != null)
            {
                try { script.Tick(); }
                catch (ScriptError e) { err.WriteLine(e.Message); return 1; }
                if (script.QuitRequested) return 0;
            }
            if (Driver != null && !Driver.BeforeFrame()) return 0;
            ReadInput();
            float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            if (Driver != null) Driver.Frame(dt);
            else Runtime.Frame(dt);
            Draw();
            if (first) { first = false; FirstFrameDrawn?.Invoke(); }
        }
        return 0;
    }

    void ReadInput()
    {
        box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Vector2 m = Raylib.GetMousePosition();
            PointerDown(m.X, m.Y);
        }
        foreach (var (x, y) in syntheticClicks) PointerDown(x, y);
        syntheticClicks.Clear();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            Runtime.TypeText(char.ConvertFromUtf32(ch));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            Runtime.Backspace();
    }

    /// <summary>A press at window pixels: a tap at the canvas point under it.</summary>
    void PointerDown(float wx, float wy)
    {
        var (cx, cy) = box.ToCanvas(wx, wy);
        if (cx < 0 || cy < 0 || cx >= CanvasW || cy >= CanvasH) return;
        Runtime.TapAt(cx, cy);
    }

    public void Click(float x, float y)
    {
        box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);
        syntheticClicks.Add(box.ToWindow(x, y));
    }

    public bool Screenshot(string file)
    {
        screenshotFile = file;
        return true;
    }

    void Draw()
    {
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(new Color(24, 18, 16, 255));
        try
        {
            if (Runtime.Screen != null) renderer.Draw(Runtime.Screen, Runtime.FocusedInput, Runtime.Time);
        }
        catch (Exception e)
        {
            // a picture or a text that cannot be drawn costs that frame's picture, not the game
            if (drawFailures++ == 0) Runtime.Log($"drawing failed: {e.GetType().Name}: {e.Message}");
        }
        Raylib.EndTextureMode();

        if (screenshotFile != null)
        {
            SaveCanvas(screenshotFile);
            screenshotFile = null;
        }

        box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, CanvasW, -CanvasH);
        var dst = new Rectangle(box.OffsetX, box.OffsetY, CanvasW * box.Scale, CanvasH * box.Scale);
        Raylib.DrawTexturePro(canvas.Texture, src, dst, Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
    }

    void SaveCanvas(string file)
    {
        var dir = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        renderer.Dispose();
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
    }
}
