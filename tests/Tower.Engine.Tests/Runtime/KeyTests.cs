namespace Tower.Engine.Tests.Runtime;

/// <summary>Enter, Tab and Esc: the form, the dialog over it, and the screen behind both.</summary>
[Collection("Journal")]
public class KeyTests : IDisposable
{
    readonly TestContent _content = new(("Main", """
        { "name": "Main", "children": [
          { "name": "Search", "rect": [0, 0, 400, 80], "input": { } },
          { "name": "Behind", "rect": [0, 100, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "behind" } } ] },
          { "name": "Form", "rect": [60, 300, 600, 500], "block": true, "submit": "@./Go", "cancel": "@/Form/Back", "children": [
            { "name": "Name", "rect": [20, 20, 400, 80], "input": { } },
            { "name": "Hidden", "rect": [20, 120, 400, 80], "active": false, "input": { } },
            { "name": "Rows", "rect": [20, 120, 400, 200], "children": [
              { "name": "Password", "rect": [0, 0, 400, 80], "input": { "password": true } } ] },
            { "name": "Go", "rect": [20, 400, 200, 80], "components": [ { "class": "TapProbe", "fields": { "Tag": "go" } } ] },
            { "name": "Back", "rect": [300, 400, 200, 80], "components": [ { "class": "TapProbe", "fields": { "Tag": "back" } } ] } ] },
          { "name": "Dialog", "rect": [0, 0, 720, 1280], "active": false, "block": true,
            "submit": "@./Card/Yes", "cancel": [ "@./Card/Close", "@./Card/No" ], "children": [
            { "name": "Card", "rect": [60, 400, 600, 400], "block": true, "children": [
              { "name": "Close", "rect": [500, 0, 100, 100], "active": false, "components": [ { "class": "TapProbe", "fields": { "Tag": "close" } } ] },
              { "name": "Yes", "rect": [20, 300, 200, 80], "components": [ { "class": "TapProbe", "fields": { "Tag": "yes" } } ] },
              { "name": "No", "rect": [300, 300, 200, 80], "components": [ { "class": "ChoiceProbe", "fields": { "Tag": "no", "Cancels": true } } ] } ] } ] },
          { "name": "Toast", "rect": [0, 0, 720, 1280], "passTaps": true, "submit": "@./Ok", "children": [
            { "name": "Ok", "rect": [0, 0, 720, 1280], "components": [ { "class": "TapProbe", "fields": { "Tag": "toast" } } ] } ] } ] }
        """),
        ("Broken", """
            { "name": "Broken", "submit": "@./Label", "cancel": [ "@./Nowhere", "@/Label" ], "children": [
              { "name": "Label", "label": { "text": "只是文字" } } ] }
            """));

    public KeyTests() => Journal.Lines.Clear();
    public void Dispose() => _content.Dispose();

    List<string> Taps() => Journal.Lines.Where(l => l.StartsWith("tap")).ToList();

    [Fact]
    public void Tab_walks_the_shown_fields_of_the_open_panel_and_wraps_round()
    {
        var host = _content.Host();
        host.Start("Main");
        var rt = host.Runtime;
        string? Focus() => rt.FocusedInput?.Name;

        Assert.True(rt.FocusNext());
        Assert.Equal("Name", Focus());            // nothing focused: the first field of the form
        rt.FocusNext();
        Assert.Equal("Password", Focus());        // the hidden field is skipped, the nested one found
        rt.FocusNext();
        Assert.Equal("Name", Focus());            // round again; the field behind the form never
        rt.FocusNext(backwards: true);
        Assert.Equal("Password", Focus());
        rt.TypeText("pw");
        Assert.Equal("pw", host.Node("Form/Rows/Password").Input!.Text);

        host.Node("Form").SetActive(false);
        rt.TypeText("x");                          // a hidden field takes no typing
        Assert.Equal("pw", host.Node("Form/Rows/Password").Input!.Text);
        rt.FocusNext();
        Assert.Equal("Search", Focus());          // with no panel open, the screen's own field

        host.Node("Search").SetActive(false);
        Assert.False(rt.FocusNext());             // no shown field left to go to
    }

    [Fact]
    public void Enter_and_Esc_press_the_open_panels_controls_through_the_ordinary_tap()
    {
        var host = _content.Host();
        host.Start("Main");
        var rt = host.Runtime;

        host.Tap("Form/Rows/Password");
        Assert.True(rt.Submit());
        Assert.Empty(Taps());                      // delivered with the next frame, as a click is
        host.Frames(1);
        Assert.Same(host.Node("Form/Rows/Password"), rt.FocusedInput);  // a key press keeps the focus where it is
        Assert.True(rt.Cancel());
        host.Frames(1);
        Assert.Equal(["tap go", "tap back"], Taps());

        // the dialog over the form takes both keys, even with a form field focused
        host.Tap("Form/Name");
        host.Node("Dialog").SetActive(true);
        Journal.Lines.Clear();
        rt.Submit(); host.Frames(1);
        rt.Cancel(); host.Frames(1);               // the close control is hidden: the no answers
        host.Node("Dialog/Card/Close").SetActive(true);
        rt.Cancel(); host.Frames(1);               // shown, it comes first
        Assert.Equal(["tap yes", "tap no", "tap close"], Taps());

        // a no that is not a no (one of two ways on) refuses, and Esc goes no further: the form
        // behind the dialog keeps its back control untouched
        host.Node("Dialog/Card/Close").SetActive(false);
        host.Node("Dialog/Card/No").Get<ChoiceProbe>()!.Cancels = false;
        Journal.Lines.Clear();
        Assert.False(rt.Cancel());
        host.Frames(1);
        Assert.Empty(Taps());

        // nothing open: the keys do nothing, and the toast's control is never one of theirs
        host.Node("Dialog").SetActive(false);
        host.Node("Form").SetActive(false);
        Assert.False(rt.Submit());
        Assert.False(rt.Cancel());
        host.Frames(1);
        Assert.Empty(Taps());
        Assert.Null(rt.TopPanel());
    }

    [Fact]
    public void A_submit_or_cancel_that_is_no_control_or_leads_nowhere_is_a_layout_problem()
    {
        var problems = _content.Host().Runtime.Check("Broken");
        Assert.Equal(3, problems.Count);
        Assert.Equal(2, problems.Count(p => p.Contains("is not a control")));
        Assert.Single(problems, p => p.Contains("\"@./Nowhere\" leads nowhere"));
    }
}
