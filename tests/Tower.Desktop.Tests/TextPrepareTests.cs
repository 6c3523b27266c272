using Tower.Desktop.Rendering;

namespace Tower.Desktop.Tests;

/// <summary>Text made ready away from the window, as the first screen's is while the window opens.</summary>
public class TextPrepareTests
{
    [Fact]
    public void Text_is_made_ready_without_a_window_and_measures_as_it_will_draw()
    {
        // no window and no graphics context here: anything that touched the atlas pages would crash
        using var text = new TextDrawer(Repo.Content);
        text.Prepare([
            new TextDrawer.TextUse("无尽之塔", 96, float.PositiveInfinity, true),
            new TextDrawer.TextUse("开始游戏之前，请阅读并同意我们的隐私政策。", 28, 300, false),
            new TextDrawer.TextUse("□\t攻击 42", 22, float.PositiveInfinity, true),
        ]);
        Assert.True(text.BakedGlyphs >= 4 + 20, $"{text.BakedGlyphs} glyphs made");
        // the wrapped lines are those the drawing will use
        var lines = text.Wrap("开始游戏之前，请阅读并同意我们的隐私政策。", 28, 300);
        Assert.True(lines.Count >= 2);
        Assert.All(lines, l => Assert.True(text.LineWidth(l, 28) <= 300 + 28, $"\"{l}\" is {text.LineWidth(l, 28)} wide"));
    }
}
