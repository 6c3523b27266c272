using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tower.Desktop.Rendering;
using Tower.Desktop.Window;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Battle;
using Tower.Game.Screens;

namespace Tower.Bench;

/// <summary>
/// Draw time a frame, in a real window (needs a display): three screens (the agreement, home, a fight
/// under way) are each held still on one frame and drawn over and over, uncapped, by the game's
/// renderer straight into the window, by the same renderer through the 720 x 1280 canvas texture (as a
/// photographed frame is), and by bare Raylib-cs replaying exactly the quads, glyphs and scissors the
/// renderer drew. The time of a frame runs from BeginDrawing to the end of EndDrawing, so it holds the
/// graphics driver's work and the buffer swap; the turns alternate, and medians are printed.
/// </summary>
static class Drawing
{
    public const int Rounds = 12;
    const int FramesPerRound = 40;

    public static int Run(FileDataFolder content, int seed, int rounds = Rounds, bool party = false)
    {
        IDisposable? display;
        try { display = WindowUnavailableException.ThrowIfNoDisplay(); }
        catch (WindowUnavailableException e) { Console.Error.WriteLine(e.Message); return 2; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight, "draw bench");
        display?.Dispose();
        Raylib.SetTargetFPS(0);
        var canvas = Raylib.LoadRenderTexture((int)GameRuntime.CanvasWidth, (int)GameRuntime.CanvasHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        Console.WriteLine($"window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}; " +
            $"{rounds} rounds of {FramesPerRound} frames of each way, in turns");
        Console.WriteLine("holds: none opens (the fight is the first 2.4 s of stage 1, with the introduction already told)");
        double gameAll = 0, bareAll = 0;
        foreach (var (name, host) in Scenes(content, seed, party))
        {
            var (game, bare) = Measure(name, host, content, canvas, rounds);
            gameAll += game;
            bareAll += bare;
        }
        Console.WriteLine($"all three screens: the game {gameAll:F3} ms, bare Raylib-cs {bareAll:F3} ms a frame: {gameAll / bareAll:F2}x");
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
        return 0;
    }

    static IEnumerable<(string, HeadlessHost)> Scenes(FileDataFolder content, int seed, bool party)
    {
        var date = new FixedLocalDate(2024, 4, 14);
        var agreement = new HeadlessHost(new MemoryStore(), content, [TowerGame.Assembly], seed, date);
        agreement.Start("Protocol");
        agreement.Frames(30);
        yield return ("the agreement", agreement);

        var homeStore = new MemoryStore();
        homeStore.SetString("username", "BENCH003");
        homeStore.SetString("userPhone", "bench");
        homeStore.SetInt("max_level_id", 3);
        var home = new HeadlessHost(homeStore, content, [TowerGame.Assembly], seed, date);
        home.Start("Home");
        home.RunUntil(() => home.Runtime.Services.Get<GameScreen>()?.CharacterTable != null, 10);
        home.Frames(30);
        yield return ("home", home);

        var fightStore = new MemoryStore();
        fightStore.SetString("username", "BENCH004");
        fightStore.SetString("userPhone", "bench");
        fightStore.SetInt("default", 3);
        fightStore.SetInt("level", 1);
        fightStore.SetInt("max_level_id", 2);
        fightStore.SetInt("ispay", 2);
        fightStore.SetInt("plot", 1);
        fightStore.SetInt("talent_level", 4);
        if (party) fightStore.SetString("mercenary", Climb.FullParty);
        var fight = new HeadlessHost(fightStore, content, [TowerGame.Assembly], seed, date);
        fight.Start("Att");
        fight.RunUntil(() => fight.Runtime.Services.Get<GameScreen>() is { Clock: BattleClock.Running, FightReady: BattleReady.Ready }, 30);
        fight.Runtime.Services.Get<GameScreen>()!.SetBattleSpeed(3);
        // into the fight: a few blows struck, their numbers floating
        fight.Seconds(2.4);
        yield return (party ? "a fight (speed 3, four mercenaries)" : "a fight (speed 3)", fight);
    }

    static (double Game, double Bare) Measure(string name, HeadlessHost host, FileDataFolder content, RenderTexture2D canvas, int rounds)
    {
        using var renderer = new NodeRenderer(host.Runtime.Pictures, new TextDrawer(content.Root));
        var screen = host.Runtime.Screen!;
        var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), GameRuntime.CanvasWidth, GameRuntime.CanvasHeight);
        var submit = new Stopwatch();
        var gameSubmit = new List<double>();
        var bareSubmit = new List<double>();
        List<double>? submitTimes = null;
        void Direct()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            submit.Restart();
            renderer.Draw(screen, null, host.Runtime.Time, null, null, box);
            submitTimes?.Add(submit.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
        }
        void ThroughCanvas()
        {
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(NodeRenderer.CanvasBackground);
            renderer.Draw(screen, null, host.Runtime.Time);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height),
                new Rectangle(box.OffsetX, box.OffsetY, GameRuntime.CanvasWidth * box.Scale, GameRuntime.CanvasHeight * box.Scale), Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
        }
        // glyphs, rims and pictures are made on the first frames; then one frame is recorded
        for (int i = 0; i < 10; i++) { Direct(); ThroughCanvas(); }
        var recording = new DrawRecording();
        DrawRecording.Current = recording;
        Direct();
        DrawRecording.Current = null;
        void Bare()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            submit.Restart();
            recording.Replay();
            submitTimes?.Add(submit.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
        }

        var ways = new (string Name, Action Frame, List<double> Times)[]
        {
            ("game", Direct, new List<double>()), ("bare", Bare, new List<double>()), ("canvas", ThroughCanvas, new List<double>()),
        };
        var clock = new Stopwatch();
        for (int round = 0; round < rounds; round++)
            for (int k = 0; k < ways.Length; k++)
            {
                var way = ways[(k + round) % ways.Length];
                submitTimes = way.Name == "game" ? gameSubmit : way.Name == "bare" ? bareSubmit : null;
                for (int f = 0; f < FramesPerRound; f++)
                {
                    clock.Restart();
                    way.Frame();
                    way.Times.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
        double game = Median(ways[0].Times), bare = Median(ways[1].Times), through = Median(ways[2].Times);
        Console.WriteLine($"{name}: {recording.TexturedQuads} textured quads ({recording.Rims} of them rims of outlined glyphs), " +
            $"{recording.ShapeQuads} shape quads, {recording.Scissors} scissor boxes");
        Console.WriteLine($"  the game {game:F3} ms a frame, bare Raylib-cs drawing the same {bare:F3} ms: {game / bare:F2}x; " +
            $"through the canvas texture {through:F3} ms ({through - game:+0.000;-0.000} ms)");
        Console.WriteLine($"  of which handing it to raylib (before the driver's work and the swap): the game {Median(gameSubmit):F3} ms, bare {Median(bareSubmit):F3} ms");
        return (game, bare);
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
