using Tower.Desktop.Rendering;
using Tower.Desktop.Scripting;
using Tower.Desktop.Window;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game;

namespace Tower.Desktop.Tests;

/// <summary>Real windows of several shapes: every text of a screen is drawn from glyphs rasterised for
/// the size it takes in that window, not from a bake made for the canvas and scaled.</summary>
public class CrispTextTests
{
    [DisplayTheory]
    [InlineData(450, 800, "Protocol")]
    [InlineData(900, 600, "Protocol")]
    [InlineData(1440, 2560, "Protocol")]
    [InlineData(450, 800, "Home")]
    [InlineData(900, 600, "Home")]
    [InlineData(1440, 2560, "Home")]
    public void Every_text_is_drawn_from_glyphs_baked_at_its_size_in_the_window(int width, int height, string screen)
    {
        var store = new MemoryStore();
        // a returning player, for home
        store.SetString("username", "CRISP001");
        store.SetString("userPhone", "test");
        store.SetInt("max_level_id", 3);
        store.SetInt("masonry", 120);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Store = store,
            Data = new FileDataFolder(Repo.Content),
            Seed = 1,
            Date = new FixedLocalDate(2024, 4, 14),
            ComponentAssemblies = [TowerGame.Assembly],
        });
        Assert.True(runtime.LoadScreenNow(screen));

        List<TextDrawer.DrawnText> drawn = [];
        float scale = Letterbox.For(width, height, GameRuntime.CanvasWidth, GameRuntime.CanvasHeight).Scale;
        lock (WindowGate.One)
        {
            using var window = new DesktopWindow(Task.FromResult(runtime), Repo.Content, (width, height));
            window.Text.Drawn = drawn;
            var script = new ScriptRunner("frames 3\nquit\n", Path.GetTempPath(), window, TextWriter.Null, TowerGame.KindOf);
            Assert.Equal(0, window.Run(script, TextWriter.Null));
        }

        Assert.True(drawn.Count >= 3, $"only {drawn.Count} texts were drawn on {screen}");
        foreach (var t in drawn)
        {
            Assert.Equal(t.Size * scale, t.DrawnEm, 3);
            if (t.BakeEm == 0) continue; // nothing with pixels in it (spaces)
            // raylib bakes in whole pixels of line height: a bake within a pixel or two of the drawn size
            Assert.True(MathF.Abs(t.BakeEm - t.DrawnEm) <= MathF.Max(1.5f, t.DrawnEm * 0.05f),
                $"\"{t.Text}\" of size {t.Size} is drawn {t.DrawnEm:F1} pixels per em in a {width}x{height} window from a bake of {t.BakeEm:F1}");
        }
    }
}

/// <summary>One raylib window at a time in this test process.</summary>
internal static class WindowGate
{
    public static readonly object One = new();
}

/// <summary>A theory that needs a display: skipped, with the reason, where there is none (on Linux,
/// no DISPLAY) unless on CI, where the test command always provides one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !ci)
            Skip = "no display: run the tests under xvfb-run, as the README's test command does";
    }
}
