using Tower.Engine.Nodes;

namespace Tower.Engine.Runtime;

/// <summary>
/// The player's input: taps and where they land, typing into the focused field, the desktop keys
/// (Enter submits, Tab moves between fields, Esc closes) and the wheel over scrolling lists. Enter
/// and Esc press a control through the ordinary tap delivery, so the game's rules run exactly as
/// for a click.
/// </summary>
public sealed partial class GameRuntime
{
    /// <summary>Canvas pixels one notch of the mouse wheel scrolls a list by.</summary>
    public const float WheelStep = 96;

    static readonly Rect Everywhere = new(-1e9f, -1e9f, 3e9f, 3e9f);

    /// <summary>Where the pointer stands on the canvas, as the window last saw it; null with no pointer
    /// (no window, or the pointer off the canvas).</summary>
    public (float X, float Y)? Pointer { get; set; }

    /// <summary>The topmost shown node under a canvas point that the filter picks (a node that passes
    /// taps is looked through, with all under it).</summary>
    public Node? FindAt(float x, float y, Func<Node, bool> pick) => Topmost(x, y, pick);

    /// <summary>Queues a tap at a canvas position, delivered at the start of the next frame.</summary>
    public void TapAt(float x, float y) => _taps.Add((null, x, y, false));

    /// <summary>Queues a tap on a node, delivered at the start of the next frame.</summary>
    public void TapNode(Node node) => _taps.Add((node, 0, 0, false));

    /// <summary>The topmost active node under the point that takes taps: one with a tappable
    /// component, an input field, or a node that blocks taps. A scrolling list's children count only
    /// inside the list's rectangle; a node that passes taps is looked through, with all under it.</summary>
    public Node? HitTest(float x, float y) => Topmost(x, y, TakesTaps);

    /// <summary>The last node in drawing order under the point that the filter picks.</summary>
    Node? Topmost(float x, float y, Func<Node, bool> pick)
    {
        if (Screen == null) return null;
        Node? hit = null;
        Walk(Screen, 0, 0, Everywhere);
        return hit;

        void Walk(Node n, float ox, float oy, Rect clip)
        {
            if (!n.ActiveSelf || n.IsDestroyed || n.PassesTaps) return;
            var r = new Rect(ox + n.Rect.X, oy + n.Rect.Y, n.Rect.W, n.Rect.H);
            if (r.Contains(x, y) && clip.Contains(x, y) && pick(n)) hit = n;
            if (n.Scrolls)
            {
                clip = clip.Intersect(r);
                if (!clip.Contains(x, y)) return;
            }
            float childY = r.Y - n.ScrollY;
            foreach (var c in n.Children) Walk(c, r.X, childY, clip);
        }
    }

    static bool TakesTaps(Node n) => n.BlocksTaps || n.Input != null || IsControl(n);

    /// <summary>A node with an enabled component that answers taps: a button, a card, a cell.</summary>
    public static bool IsControl(Node n)
    {
        foreach (var c in n.Components) if (c.Enabled && c.IsTappable) return true;
        return false;
    }

    /// <summary>Runs a tap. A key's press (Enter, Esc) leaves the focus where it is, so the player
    /// can correct the field and press Enter again; a pointer's tap moves it to the field tapped.</summary>
    void Deliver(Node? node, bool byKey)
    {
        // a tap on a node without a tappable part goes to its nearest ancestor that has one
        while (node != null && !TakesTaps(node)) node = node.Parent;
        if (!byKey) FocusedInput = node?.Input != null ? node : null;
        if (node == null || !node.ActiveInHierarchy) return;
        if (IsControl(node)) Sound.Tapped();
        foreach (var c in node.Components.ToArray())
            if (c.Enabled && c.IsTappable && !node.IsDestroyed) Guard(c, "OnTap", c.OnTap);
    }

    /// <summary>The topmost shown node that takes taps and whose label (its own or its first one below)
    /// reads the text.</summary>
    public Node? FindTappableByText(string text)
    {
        if (Screen == null) return null;
        Node? found = null;
        Walk(Screen);
        return found;

        void Walk(Node n)
        {
            if (!n.ActiveSelf || n.IsDestroyed) return;
            if (n.Input != null || n.Components.Any(c => c.Enabled && c.IsTappable))
            {
                var l = n.FirstLabel();
                if (l != null && l.Text.Trim() == text.Trim()) found = n;
            }
            foreach (var c in n.Children) Walk(c);
        }
    }

    /// <summary>A game key (a digit, a letter, the space bar as ' '): offered at once to the shown
    /// components of the screen in tree order until one takes it; a key never reaches them while a
    /// field has the focus (it types there). True when one took it; what it presses is tapped with
    /// the next frame.</summary>
    public bool PressKey(char key)
    {
        if (Screen == null || FocusedInput is { } f && f.ActiveInHierarchy) return false;
        key = char.ToLowerInvariant(key);
        return Offer(Screen);

        bool Offer(Node n)
        {
            if (!n.ActiveSelf || n.IsDestroyed) return false;
            foreach (var c in n.Components.ToArray())
                if (c.Enabled && KeyTaken(c, key)) return true;
            foreach (var child in n.Children.ToArray())
                if (Offer(child)) return true;
            return false;
        }
    }

    bool KeyTaken(Component c, char key)
    {
        bool taken = false;
        Guard(c, "OnKey", () => taken = c.OnKey(key));
        return taken;
    }

    /// <summary>Typed text goes to the focused field while it is shown; a field that has been hidden
    /// since it was tapped takes nothing.</summary>
    public void TypeText(string text)
    {
        if (FocusedInput is { } f && f.ActiveInHierarchy) f.Input?.Type(text);
    }

    public void Backspace()
    {
        if (FocusedInput is { } f && f.ActiveInHierarchy) f.Input?.Backspace();
    }

    /// <summary>The topmost shown panel: the last node in drawing order that blocks taps or names
    /// controls for Enter or Esc. Null when nothing is open over the screen.</summary>
    public Node? TopPanel()
    {
        if (Screen == null) return null;
        Node? top = null;
        Walk(Screen);
        return top;

        void Walk(Node n)
        {
            if (!n.ActiveSelf || n.IsDestroyed || n.PassesTaps) return;
            if (n.BlocksTaps || n.SubmitControls.Count > 0 || n.CancelControls.Count > 0) top = n;
            foreach (var c in n.Children) Walk(c);
        }
    }

    /// <summary>Enter: presses the submit control of the focused field's form, or, with no field
    /// focused on the topmost panel, that panel's own (a dialog's yes). The nearest node that names
    /// submit controls decides: its first shown control is pressed, and when none is shown nothing is.
    /// True when a control was pressed (the tap is delivered with the next frame).</summary>
    public bool Submit()
    {
        var top = TopPanel();
        var field = FocusedInput;
        var from = field != null && field.ActiveInHierarchy && (top == null || IsWithin(field, top)) ? field : top;
        return PressNearest(from, n => n.SubmitControls, cancel: false);
    }

    /// <summary>Esc: on the topmost panel (or the nearest node above it that names cancel controls)
    /// presses its first shown close or no control that agrees to it. A modal panel without one keeps
    /// Esc from reaching anything behind it. True when a control was pressed.</summary>
    public bool Cancel() => PressNearest(TopPanel(), n => n.CancelControls, cancel: true);

    bool PressNearest(Node? from, Func<Node, IReadOnlyList<Node>> controlsOf, bool cancel)
    {
        for (var n = from; n != null; n = n.Parent)
        {
            var controls = controlsOf(n);
            if (controls.Count == 0) continue;
            foreach (var c in controls)
                if (Ready(c, cancel))
                {
                    _taps.Add((c, 0, 0, true));
                    return true;
                }
            return false;
        }
        return false;
    }

    bool Ready(Node control, bool cancel)
    {
        if (!control.ActiveInHierarchy || !IsControl(control)) return false;
        for (var p = control; p != null; p = p.Parent) if (p.PassesTaps) return false;
        if (!cancel) return true;
        foreach (var c in control.Components)
            if (c.Enabled && c.IsTappable && !AsksCancel(c)) return false;
        return true;
    }

    bool AsksCancel(Component c)
    {
        try { return c.AcceptsCancel; }
        catch (Exception e) { Report(c, "AcceptsCancel", e); return false; }
    }

    static bool IsWithin(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Tab (backwards: Shift+Tab): focuses the next shown input field of the topmost panel
    /// (of the screen when none is open) in tree order, wrapping round; the first one when none has
    /// the focus. False when there is no field to go to.</summary>
    public bool FocusNext(bool backwards = false)
    {
        var fields = new List<Node>();
        Collect(TopPanel() ?? Screen);
        if (fields.Count == 0) return false;
        int at = FocusedInput == null ? -1 : fields.IndexOf(FocusedInput);
        int next = at < 0 ? (backwards ? fields.Count - 1 : 0) : (at + (backwards ? fields.Count - 1 : 1)) % fields.Count;
        FocusedInput = fields[next];
        return true;

        void Collect(Node? n)
        {
            if (n == null || !n.ActiveSelf || n.IsDestroyed || n.PassesTaps) return;
            if (n.Input != null) fields.Add(n);
            foreach (var c in n.Children) Collect(c);
        }
    }

    /// <summary>The mouse wheel at a canvas point: scrolls the list under it that has more than it
    /// shows (the innermost one), by notches (positive shows later content). A panel drawn over the
    /// list keeps it still. False when nothing moved.</summary>
    public bool Wheel(float x, float y, float notches)
    {
        for (var n = Topmost(x, y, m => TakesTaps(m) || m.Scrolls); n != null; n = n.Parent)
            if (n.Scrolls && n.MaxScroll > 0) return n.ScrollBy(notches * WheelStep);
        return false;
    }
}
