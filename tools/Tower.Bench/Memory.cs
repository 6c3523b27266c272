using System.Diagnostics;
using Raylib_cs;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Battle;
using Tower.Game.Screens;

namespace Tower.Bench;

/// <summary>
/// Resident memory on the battle screen: the build a player runs, in its window, three seconds into
/// the fight of stage 1, against a bare Raylib-cs program in a window of the same size that loads the
/// same picture files and bakes the same glyphs at the same sizes (raylib's own font atlas) and draws
/// them. Each process's peak resident memory (VmHWM) is read from the system as it runs.
/// TOWER_BENCH_MEMORY_ARGS adds options to the game's command line, to see what a part costs (e.g.
/// "--server http://127.0.0.1:9/" leaves the built-in account server out).
/// </summary>
static class Memory
{
    public static int Run(FileDataFolder content, string? program, int runs)
    {
        try { Tower.Desktop.Window.WindowUnavailableException.ThrowIfNoDisplay()?.Dispose(); }
        catch (Tower.Desktop.Window.WindowUnavailableException e) { Console.Error.WriteLine(e.Message); return 2; }
        string which = "given with --program";
        if (program == null) (program, which) = StartUp.PlayersBuild();
        Console.WriteLine($"the game program: {program} ({which})");
        Console.WriteLine("holds: none opens (the fight of stage 1 with the introduction already told, three seconds in)");
        var (pictures, glyphs) = WhatTheFightDraws(content);
        var list = Path.Combine(Path.GetTempPath(), "tower-bench-memory-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(list, pictures.Select(p => "P " + p).Concat(glyphs.Select(g => $"G {g.Size} {g.Text}")));
        var game = new List<double>();
        var bare = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                game.Add(Game(program));
                bare.Add(Peak(Path.Combine(AppContext.BaseDirectory, "Tower.Bench.dll"), ["--bare-fight", list, content.Root]));
            }
        }
        finally { File.Delete(list); }
        double g = game.Order().ElementAt(game.Count / 2), b = bare.Order().ElementAt(bare.Count / 2);
        Console.WriteLine($"peak resident memory on the battle screen, median of {runs}: the game {g:F0} MB, " +
            $"a bare Raylib-cs program drawing the same {pictures.Count} pictures and {glyphs.Sum(x => x.Text.Length)} glyphs {b:F0} MB: {g / b:F2}x");
        return 0;
    }

    /// <summary>The game on a save that opens on the fight, three seconds of it in the window.</summary>
    static double Game(string program)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tower-bench-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName), TimeSpan.Zero)) Fighter(store);
            var script = Path.Combine(dir, "fight.txt");
            File.WriteAllText(script, "wait 3\nquit\n");
            string[] extra = Environment.GetEnvironmentVariable("TOWER_BENCH_MEMORY_ARGS") is { Length: > 0 } more ? more.Split(' ') : [];
            return Peak(program, ["--data-dir", dir, "--silent", "--screen", "Att", "--script", script, .. extra]);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static void Fighter(IStore store)
    {
        store.SetString("username", "BENCH006");
        store.SetString("userPhone", "bench");
        store.SetInt("default", 3);
        store.SetInt("level", 1);
        store.SetInt("max_level_id", 2);
        store.SetInt("ispay", 2);
        store.SetInt("plot", 1);
        store.SetInt("talent_level", 4);
    }

    /// <summary>Runs dotnet PROGRAM ARGS (or PROGRAM ARGS) to its end, reading its peak resident memory
    /// (VmHWM, which only grows) from the system every few milliseconds; the last reading, in MB.</summary>
    static double Peak(string program, string[] args)
    {
        bool library = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(library ? "dotnet" : program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (library) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        double peak = 0;
        var status = $"/proc/{p.Id}/status";
        var until = Stopwatch.StartNew();
        while (!p.HasExited && until.Elapsed.TotalSeconds < 60)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                        && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), out long kb))
                        peak = Math.Max(peak, kb / 1024.0);
            }
            catch (IOException) { }
            Thread.Sleep(10);
        }
        if (!p.HasExited) { p.Kill(true); throw new TimeoutException(program + " did not end"); }
        if (peak == 0) throw new InvalidOperationException($"{program}'s resident memory could not be read");
        return peak;
    }

    /// <summary>The files of the pictures the fight's screen shows and its texts with their sizes, three seconds in.</summary>
    static (List<string> Pictures, List<(float Size, string Text)> Glyphs) WhatTheFightDraws(FileDataFolder content)
    {
        var store = new MemoryStore();
        Fighter(store);
        var host = new HeadlessHost(store, content, [TowerGame.Assembly], 1, new FixedLocalDate(2024, 4, 14));
        host.Start("Att");
        host.RunUntil(() => host.Runtime.Services.Get<GameScreen>() is { Clock: BattleClock.Running, FightReady: BattleReady.Ready }, 30);
        host.Seconds(3);
        var pictures = new SortedSet<string>(StringComparer.Ordinal);
        var glyphs = new List<(float, string)>();
        void Walk(Node n)
        {
            if (!n.ActiveSelf || n.IsDestroyed) return;
            if (n.Image is { Picture.Length: > 0 } image && host.Runtime.Pictures.FileOf(image.Picture) is { } file) pictures.Add(file);
            if (n.Label is { Text.Length: > 0 } label) glyphs.Add((label.Size, label.Text.Replace('\n', ' ')));
            foreach (var c in n.Children) Walk(c);
        }
        Walk(host.Runtime.Screen!);
        return ([.. pictures], glyphs);
    }

    /// <summary>The bare program: a window of the game's size, the pictures loaded, the glyphs baked
    /// by raylib at each size from the game's font, all drawn for a few frames; prints its peak.</summary>
    public static int BareFight(string list, string contentRoot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Tower.Desktop.Window.DesktopWindow.DefaultWidth, Tower.Desktop.Window.DesktopWindow.DefaultHeight, "bare fight");
        var lines = File.ReadAllLines(list);
        var textures = lines.Where(l => l.StartsWith("P ", StringComparison.Ordinal)).Select(l => Raylib.LoadTexture(l[2..])).ToList();
        var fonts = new List<(Font Font, string Text, float Size)>();
        string fontFile = Path.Combine(contentRoot, "Fonts", "TowerSans.otf");
        foreach (var group in lines.Where(l => l.StartsWith("G ", StringComparison.Ordinal)).Select(l => l[2..].Split(' ', 2))
                     .GroupBy(p => p[0]))
        {
            float size = float.Parse(group.Key, System.Globalization.CultureInfo.InvariantCulture);
            string text = string.Concat(group.Select(p => p[1]));
            int[] codepoints = [.. text.EnumerateRunes().Select(r => r.Value).Distinct()];
            var font = Raylib.LoadFontEx(fontFile, Math.Max(8, (int)(size * 0.75f)), codepoints, codepoints.Length);
            fonts.Add((font, text, size * 0.75f));
        }
        for (int frame = 0; frame < 30; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 18, 16, 255));
            int x = 0;
            foreach (var t in textures) { Raylib.DrawTextureEx(t, new System.Numerics.Vector2(x % 500, x / 500 * 40), 0, 0.25f, Color.White); x += 40; }
            float y = 0;
            foreach (var (font, text, size) in fonts) { Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(0, y), size, 0, Color.White); y += size; }
            Raylib.EndDrawing();
        }
        foreach (var t in textures) Raylib.UnloadTexture(t);
        foreach (var f in fonts) Raylib.UnloadFont(f.Font);
        Raylib.CloseWindow();
        return 0;
    }
}
