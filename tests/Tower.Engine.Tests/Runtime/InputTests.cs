namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class InputTests : IDisposable
{
    readonly TestContent _content = new(("Main", """
        { "name": "Main", "children": [
          { "name": "Button", "rect": [0, 0, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "under" } } ] },
          { "name": "Over", "rect": [100, 0, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "over" } } ] },
          { "name": "Modal", "rect": [0, 200, 720, 400], "block": true },
          { "name": "Behind", "rect": [0, 300, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "behind" } } ] },
          { "name": "Cover", "rect": [0, 250, 720, 400], "block": true },
          { "name": "Name", "rect": [0, 700, 400, 80], "input": { "placeholder": "请输入账号", "maxLength": 4 } },
          { "name": "Secret", "rect": [0, 800, 400, 80], "input": { "password": true } } ] }
        """));

    public InputTests() => Journal.Lines.Clear();
    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_click_goes_to_the_topmost_tappable_node_and_a_modal_panel_swallows_it()
    {
        var host = _content.Host();
        host.Start("Main");
        host.Click(150, 50);     // both buttons are under the pointer: the later one is on top
        host.Click(50, 50);      // only the first
        host.Click(50, 350);     // the cover drawn over the button takes the tap
        Assert.Equal(["tap over", "tap under"], Journal.Lines.Where(l => l.StartsWith("tap")));
        Assert.Same(host.Node("Cover"), host.Runtime.HitTest(50, 350));
        host.Node("Cover").SetActive(false);
        Assert.Same(host.Node("Behind"), host.Runtime.HitTest(50, 350));
    }

    [Fact]
    public void Typing_goes_to_the_field_last_tapped_and_keeps_to_its_length()
    {
        var host = _content.Host();
        host.Start("Main");
        var name = host.Node("Name").Input!;
        Assert.Equal("请输入账号", name.Shown);
        host.Runtime.TypeText("ignored");          // nothing has the focus yet
        Assert.Equal("", name.Text);
        host.Click(10, 710);
        host.Runtime.TypeText("塔😀abcdef");
        Assert.Equal("塔😀ab", name.Text);         // four characters, the emoji counting as one
        host.Runtime.Backspace();
        host.Runtime.Backspace();
        host.Runtime.Backspace();
        Assert.Equal("塔", name.Text);             // the emoji goes as one character
        host.Click(10, 810);
        host.Runtime.TypeText("pw1");
        Assert.Equal("塔", name.Text);
        Assert.Equal("●●●", host.Node("Secret").Input!.Shown);
        host.Click(600, 1200);                      // a tap elsewhere drops the focus
        host.Runtime.TypeText("x");
        Assert.Equal("pw1", host.Node("Secret").Input!.Text);
    }
}
