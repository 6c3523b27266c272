using System.Numerics;
using Raylib_cs;
using Tower.Desktop.Rendering;
using Tower.Desktop.Scripting;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Desktop.Window;

/// <summary>
/// The game's window: runs the frame loop in real time at the display's refresh rate, turns mouse clicks
/// into taps (each press the system reported since the last frame, <see cref="ButtonEvents"/>), the wheel into scrolling and keys into typing (Enter submits, Tab moves to the next
/// field, Esc closes), shows the control under the pointer lighter and the one held down pressed,
/// and draws the canvas letterboxed into the resizable window: straight into it through a scale
/// transform, and through a 720 x 1280 texture only for a frame a script photographs.
/// </summary>
public sealed class DesktopWindow : IScriptHost, IDisposable
{
    public const string Title = "无尽之塔";
    public const int DefaultWidth = 540, DefaultHeight = 960;
    const int CanvasW = (int)GameRuntime.CanvasWidth, CanvasH = (int)GameRuntime.CanvasHeight;

    readonly NodeRenderer _renderer;
    // made for the first screenshot: other frames are drawn straight into the window
    RenderTexture2D _canvas;
    Letterbox _box;
    string? _screenshotFile, _windowShotFile;
    int _drawFailures;
    readonly List<(float x, float y)> _syntheticClicks = new();
    readonly List<(float x, float y, float notches)> _syntheticWheels = new();
    // where a script put the pointer (canvas pixels) and whether it holds the button there; the
    // real mouse takes over again as soon as it moves
    (float X, float Y)? _scriptPointer;
    bool _scriptHeld;
    Vector2 _lastMouse;
    Node? _pressedControl;
    MouseCursor _cursor = MouseCursor.Default;

    public DesktopWindow(GameRuntime runtime) : this(Task.FromResult(runtime), runtime.Data.Root) { }

    /// <summary>Opens the window at once, reads the font, and takes the game when the task that loads
    /// it alongside is done. When the loading fails the window is closed again and its exception thrown.</summary>
    public DesktopWindow(Task<GameRuntime> loading, string contentRoot, (int Width, int Height)? size = null)
    {
        var (width, height) = size ?? (DefaultWidth, DefaultHeight);
        var display = WindowUnavailableException.ThrowIfNoDisplay();
        // the font is read, and once the game is loaded the first screen's texts are made ready,
        // while the window opens
        var font = Task.Run(() => ReadFont(contentRoot, width, height));
        var ready = Task.WhenAll(font, loading).ContinueWith(_ => Renderer(font, loading), TaskScheduler.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        StartMarks.WindowOpening();
        try { Raylib.InitWindow(width, height, Title); }
        finally { display?.Dispose(); }
        // (a font nobody drew with holds nothing of the window's and needs no closing)
        WindowUnavailableException.ThrowIfNotOpen();
        StartMarks.WindowOpen();
        Raylib.SetWindowMinSize(180, 320);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(hz > 0 ? hz : 60);
        Raylib.SetExitKey(KeyboardKey.Null);
        // a click shorter than a frame counts: its press is queued as the system reports it
        ButtonEvents.TryInstall();
        try
        {
            _renderer = ready.GetAwaiter().GetResult();
            _own = loading.Result;
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        _lastMouse = Raylib.GetMousePosition();
    }

    /// <summary>The font, with the game's name (the first screens' title, large and outlined) and
    /// the digits made ready: that also compiles the text drawer's code while the game loads.</summary>
    static TextDrawer ReadFont(string contentRoot, int width, int height)
    {
        // made ready for the window's first size, as it will be drawn
        var text = new TextDrawer(contentRoot) { PixelScale = Letterbox.For(width, height, CanvasW, CanvasH).Scale };
        try { text.Prepare([new TextDrawer.TextUse(Title, 96, float.PositiveInfinity, true), new TextDrawer.TextUse("0123456789", 30, float.PositiveInfinity, false)]); }
        catch (Exception) { /* the first frame draws them all the same */ }
        return text;
    }

    /// <summary>The renderer of the loaded game, its first screen's texts made ready (a failure
    /// there only leaves the work to the first frame). Throws what the loading or the font threw.</summary>
    static NodeRenderer Renderer(Task<TextDrawer> font, Task<GameRuntime> loading)
    {
        var text = font.GetAwaiter().GetResult();
        var runtime = loading.GetAwaiter().GetResult();
        var renderer = new NodeRenderer(runtime.Pictures, text);
        try
        {
            if (runtime.Screen is { } screen) renderer.Prepare(screen);
        }
        catch (Exception e) { runtime.Log($"the first screen's text could not be made ready ahead: {e.Message}"); }
        StartMarks.TextReady();
        return renderer;
    }

    /// <summary>The window's text drawer.</summary>
    public TextDrawer Text => _renderer.Text;

    /// <summary>The runtime drawn and given the input: the driver's when one drives the frames.</summary>
    public GameRuntime Runtime => Driver?.Runtime ?? _own;
    readonly GameRuntime _own;
    public bool Headless => false;

    /// <summary>Drives the frames in place of the window's own loop body (the monkey).</summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>Called once when the first frame has been drawn.</summary>
    public Action? FirstFrameDrawn { get; set; }

    /// <summary>Runs until the window is closed or the script quits. Returns the exit code.</summary>
    public int Run(ScriptRunner? script, TextWriter err)
    {
        bool first = true;
        int code = 0;
        var loop = new FrameLoop(() => Runtime, FrameClock.RealTime(Raylib.GetFrameTime))
        {
            BeforeFrame = () =>
            {
                if (Raylib.WindowShouldClose() || Runtime.QuitRequested) return false;
                if (script != null)
                {
                    try { script.Tick(); }
                    catch (ScriptError e) { err.WriteLine(e.Message); code = 1; return false; }
                    if (script.QuitRequested) return false;
                }
                if (Driver != null && !Driver.BeforeFrame()) return false;
                ReadInput();
                return true;
            },
            RunFrame = dt =>
            {
                if (Driver != null) Driver.Frame(dt);
                else Runtime.Frame(dt);
            },
            AfterFrame = () =>
            {
                Draw();
                if (first) { first = false; FirstFrameDrawn?.Invoke(); }
            },
        };
        loop.Run();
        return code;
    }

    void ReadInput()
    {
        _box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);
        Vector2 m = Raylib.GetMousePosition();
        if (m != _lastMouse) _scriptPointer = null;
        _lastMouse = m;
        if (ButtonEvents.Installed)
        {
            // every press since the last frame, where it happened, however soon it was let go
            while (ButtonEvents.TryTake(out var change))
                if (change.Down)
                {
                    _scriptPointer = null;
                    PointerDown(change.At.X, change.At.Y);
                }
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _scriptPointer = null;
            PointerDown(m.X, m.Y);
        }
        for (int i = 0; i < _syntheticClicks.Count; i++) PointerDown(_syntheticClicks[i].x, _syntheticClicks[i].y);
        _syntheticClicks.Clear();
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) WheelAt(m.X, m.Y, -wheel);
        for (int i = 0; i < _syntheticWheels.Count; i++) WheelAt(_syntheticWheels[i].x, _syntheticWheels[i].y, _syntheticWheels[i].notches);
        _syntheticWheels.Clear();

        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            Runtime.TypeText(char.ConvertFromUtf32(ch));
        // raylib queues every key press of the frame, so a key let go before the frame still counts
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            KeyPressed(key);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Runtime.Backspace();
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Tab)) KeyPressed(KeyboardKey.Tab);
    }

    void KeyPressed(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Backspace: Runtime.Backspace(); break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter: Runtime.Submit(); break;
            case KeyboardKey.Tab: Runtime.FocusNext(backwards: Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)); break;
            case KeyboardKey.Escape: Runtime.Cancel(); break;
            default:
                if (GameKey(key) is { } c) Runtime.PressKey(c);
                break;
        }
    }

    /// <summary>A key the game's screens may take (the fight's 1 to 9, letters, the space bar), as the
    /// character <see cref="GameRuntime.PressKey"/> is given; null for any other key.</summary>
    public static char? GameKey(KeyboardKey key) => key switch
    {
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => (char)('0' + (key - KeyboardKey.Zero)),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => (char)('0' + (key - KeyboardKey.Kp0)),
        >= KeyboardKey.A and <= KeyboardKey.Z => (char)('a' + (key - KeyboardKey.A)),
        KeyboardKey.Space => ' ',
        _ => null,
    };

    /// <summary>A press at window pixels: a tap at the canvas point under it; the control there
    /// looks pressed while the button is held over it.</summary>
    void PointerDown(float wx, float wy)
    {
        var (cx, cy) = _box.ToCanvas(wx, wy);
        if (!OnCanvas(cx, cy)) return;
        _pressedControl = Runtime.HitTest(cx, cy);
        Runtime.TapAt(cx, cy);
    }

    /// <summary>The wheel at window pixels: scrolls the list under that canvas point.</summary>
    void WheelAt(float wx, float wy, float notches)
    {
        var (cx, cy) = _box.ToCanvas(wx, wy);
        if (OnCanvas(cx, cy)) Runtime.Wheel(cx, cy, notches);
    }

    static bool OnCanvas(float cx, float cy) => cx >= 0 && cy >= 0 && cx < CanvasW && cy < CanvasH;

    /// <summary>The control under the pointer, and the one held down when the button is held on the
    /// control it went down on; the pointer turns to a hand over a control and a bar over a field.</summary>
    (Node? hovered, Node? pressed) PointerLooks()
    {
        var (cx, cy) = _scriptPointer ?? _box.ToCanvas(_lastMouse.X, _lastMouse.Y);
        bool held = _scriptPointer != null ? _scriptHeld : Raylib.IsMouseButtonDown(MouseButton.Left);
        Runtime.Pointer = OnCanvas(cx, cy) ? (cx, cy) : null;
        var hit = OnCanvas(cx, cy) ? Runtime.HitTest(cx, cy) : null;
        var want = hit == null ? MouseCursor.Default : hit.Input != null ? MouseCursor.IBeam
            : GameRuntime.IsControl(hit) ? MouseCursor.PointingHand : MouseCursor.Default;
        if (want != _cursor && _scriptPointer == null)
        {
            _cursor = want;
            Raylib.SetMouseCursor(want);
        }
        var control = hit != null && GameRuntime.IsControl(hit) ? hit : null;
        if (!held) _pressedControl = null;
        return (control, held && control != null && control == _pressedControl ? control : null);
    }

    public void Wheel(float x, float y, float notches)
    {
        _box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);
        var (wx, wy) = _box.ToWindow(x, y);
        _syntheticWheels.Add((wx, wy, notches));
    }

    public void Hover(float x, float y)
    {
        _scriptPointer = (x, y);
        _scriptHeld = false;
    }

    public void Press(float x, float y)
    {
        Click(x, y);
        _scriptPointer = (x, y);
        _scriptHeld = true;
    }

    public void Click(float x, float y)
    {
        _box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);
        _syntheticClicks.Add(_box.ToWindow(x, y));
        _scriptPointer = (x, y);
        _scriptHeld = false;
    }

    public bool Screenshot(string file, bool window)
    {
        if (window) _windowShotFile = file;
        else _screenshotFile = file;
        return true;
    }

    void Draw()
    {
        _box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasW, CanvasH);
        if (_screenshotFile != null)
        {
            DrawThroughCanvas(_screenshotFile);
            _screenshotFile = null;
            return;
        }
        // the canvas straight into the window, scaled and centred by the renderer's transform
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        DrawScreen(_box);
        if (_windowShotFile != null)
        {
            Rlgl.DrawRenderBatchActive();
            SaveWindow(_windowShotFile);
            _windowShotFile = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>A frame a script photographs: drawn into the 720 x 1280 canvas, saved, and shown
    /// in the window scaled from there.</summary>
    void DrawThroughCanvas(string file)
    {
        if (_canvas.Id == 0)
        {
            _canvas = Raylib.LoadRenderTexture(CanvasW, CanvasH);
            Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(NodeRenderer.CanvasBackground);
        DrawScreen(null);
        Raylib.EndTextureMode();
        SaveCanvas(file);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, CanvasW, -CanvasH);
        var dst = new Rectangle(_box.OffsetX, _box.OffsetY, CanvasW * _box.Scale, CanvasH * _box.Scale);
        Raylib.DrawTexturePro(_canvas.Texture, src, dst, Vector2.Zero, 0, Color.White);
        if (_windowShotFile != null)
        {
            Rlgl.DrawRenderBatchActive();
            SaveWindow(_windowShotFile);
            _windowShotFile = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>The screen's nodes, into the window through the letterbox, or (null) into the canvas.</summary>
    void DrawScreen(Letterbox? into)
    {
        if (Runtime.Screen == null)
        {
            if (into is { } b)
                Raylib.DrawRectangleRec(new Rectangle(b.OffsetX, b.OffsetY, CanvasW * b.Scale, CanvasH * b.Scale), NodeRenderer.CanvasBackground);
            return;
        }
        try
        {
            var (hovered, pressed) = PointerLooks();
            _renderer.Draw(Runtime.Screen, Runtime.FocusedInput, Runtime.Time, hovered, pressed, into, Runtime.ScreenCover);
        }
        catch (Exception e)
        {
            // a picture or a text that cannot be drawn costs that frame's picture, not the game
            if (_drawFailures++ == 0) Runtime.Log($"drawing failed: {e.GetType().Name}: {e.Message}");
        }
    }

    static void SaveWindow(string file)
    {
        var dir = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
    }

    void SaveCanvas(string file)
    {
        var dir = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromTexture(_canvas.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        Raylib.CloseWindow();
        ButtonEvents.Closed();
    }
}
