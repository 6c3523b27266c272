using Tower.Desktop.Rendering;
using Tower.Engine.Nodes;
using Tower.Game.Battle.CombatText;

namespace Tower.Game.Tests.Visual;

/// <summary>
/// Reads a built screen the way the renderer draws its texts and lists every text that leaves its
/// box (wider than its node, more lines than its node holds, off the canvas), every two shown
/// texts drawn over each other and every shown text that breaks the house rules of <see cref="Wording"/>.
/// Texts are measured by the game's own text drawer, so a line is as wide and breaks where it will on
/// screen. A floating combat number is held to more: it may cover no other text of any layer and no
/// open panel drawn under it (one drawn under a solid panel is hidden, which is fine); its ink counts
/// at the size it is drawn (a pop makes it bigger).
/// </summary>
sealed class TextFit(TextDrawer text)
{
    static readonly char[] Hanging = "，。、！？；：）」』》〉】〕”’".ToCharArray();

    /// <summary>What the eye forgives: the antialiased rim of a glyph.</summary>
    const float Slack = 1.5f;

    /// <summary>A text as drawn: its node, what it reads, the box it is placed in and where its ink lies.</summary>
    readonly record struct Placed(Node Node, string Text, Rect Box, Rect Ink, Node Layer, Rect? Clip, int Order)
    {
        public bool Floating => Node.Get<FloatingNumber>() != null;

        /// <summary>The ink as drawn: a floating number's grown or shrunk about its node's centre.</summary>
        public Rect DrawnInk
        {
            get
            {
                if (!Floating || Node.Scale == 1) return Ink;
                float k = Node.Scale, cx = Box.X + Box.W / 2, cy = Box.Y + Box.H / 2;
                return new Rect(cx + (Ink.X - cx) * k, cy + (Ink.Y - cy) * k, Ink.W * k, Ink.H * k);
            }
        }
    }

    /// <summary>An open panel (a node that holds back taps) where it is drawn.</summary>
    readonly record struct Panel(Node Node, Rect Box, int Order);

    /// <summary>A picture drawn solid enough to hide what was drawn before it, in drawing order.</summary>
    readonly record struct Cover(Rect Box, int Order);

    /// <summary>
    /// Texts that may go past their box or over another text, each with why. A rule names the end of a
    /// node path ("Top/Gold" matches "/Att/Top/Gold"; "*" as a whole step matches any one step).
    /// </summary>
    public static readonly (string Path, string Reason)[] Exceptions =
    [
        ("Inherit/TextDescribe", "never shown: it holds an inheritance card's description for the page's description line"),
    ];

    /// <summary>Every fault of the screen; with floatingOnly, only those of its floating numbers
    /// (the frame-by-frame look at a fight).</summary>
    public List<string> Check(Node screen, string where, bool floatingOnly = false)
    {
        var faults = new List<string>();
        var placed = new List<Placed>();
        var covers = new List<Cover>();
        var panels = new List<Panel>();
        int order = 0;
        Walk(screen, screen, null, placed, covers, panels, ref order);
        foreach (var p in placed)
        {
            if (Excepted(p.Node) || (floatingOnly && !p.Floating)) continue;
            var (box, ink) = (p.Box, p.Ink);
            if (ink.W > box.W + Slack)
                faults.Add($"{where}: {Describe(p)} is {ink.W:0} px wide in a box {box.W:0} px wide");
            if (ink.H > box.H + Slack)
                faults.Add($"{where}: {Describe(p)} needs {ink.H:0} px of height in a box {box.H:0} px high");
            if (p.Node.ActiveInHierarchy && p.Clip == null && PartlyOffCanvas(ink))
                faults.Add($"{where}: {Describe(p)} runs off the {720:0} x {1280:0} canvas (drawn at {ink.X:0},{ink.Y:0} {ink.W:0} x {ink.H:0})");
        }
        var shown = placed.Where(p => p.Node.ActiveInHierarchy && !Excepted(p.Node)).ToList();
        // a text as the game put it together keeps the house rules too (the privacy policy alone says 您)
        foreach (var p in shown)
            faults.AddRange(Wording.Faults(p.Text, formal: p.Node.Path.Contains("/Policy/", StringComparison.Ordinal)).Select(f => $"{where}: {p.Node.Path}: {f}"));
        foreach (var p in shown)
        {
            if (!p.Floating) continue;
            // a number drawn after an open panel, over it, and not part of it, covers it
            foreach (var panel in panels)
            {
                if (panel.Order >= p.Order || IsUnder(p.Node, panel.Node)) continue;
                var both = Intersect(p.DrawnInk, panel.Box);
                if (both.W > Slack && both.H > Slack)
                    faults.Add($"{where}: {Describe(p)} is drawn over the open panel {panel.Node.Path} ({both.W:0} x {both.H:0} px)");
            }
        }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i], shown[j]);
                if (floatingOnly && !a.Floating && !b.Floating) continue;
                // texts of different layers are stacked on purpose, but a floating number is over
                // whatever it is drawn on
                if (a.Layer != b.Layer && !a.Floating && !b.Floating) continue;
                var ia = a.Clip is { } ca ? Intersect(a.DrawnInk, ca) : a.DrawnInk;
                var ib = b.Clip is { } cb ? Intersect(b.DrawnInk, cb) : b.DrawnInk;
                var both = Intersect(ia, ib);
                // a solid picture drawn between the two over the whole meeting hides the earlier one
                if (covers.Any(c => c.Order > a.Order && c.Order < b.Order && Contains(c.Box, both))) continue;
                if (both.W > Slack && both.H > Slack)
                    faults.Add($"{where}: {Describe(a)} and {Describe(b)} are drawn over each other ({both.W:0} x {both.H:0} px)");
            }
        return faults;
    }

    static string Describe(Placed p) => $"{p.Node.Path} \"{(p.Text.Length > 40 ? p.Text[..40] + "…" : p.Text).Replace("\n", "⏎")}\"";

    /// <summary>Cut by the canvas edge; a text moved right off the canvas (a bar slid away) is not seen at all.</summary>
    static bool PartlyOffCanvas(Rect r)
    {
        bool seen = r.Right > 0 && r.X < 720 && r.Bottom > 0 && r.Y < 1280;
        return seen && (r.X < -Slack || r.Y < -Slack || r.Right > 720 + Slack || r.Bottom > 1280 + Slack);
    }

    static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.Right, b.Right), bottom = MathF.Min(a.Y + a.H, b.Y + b.H);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, bottom - y));
    }

    static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    static bool Excepted(Node n) => Exceptions.Any(e => PathEndsWith(n.Path, e.Path));

    internal static bool PathEndsWith(string path, string rule)
    {
        var steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var want = rule.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (want.Length > steps.Length) return false;
        for (int i = 1; i <= want.Length; i++)
            if (want[^i] != "*" && want[^i] != steps[^i]) return false;
        return true;
    }

    /// <summary>Every label and text field under the node, placed as the renderer places it. A node
    /// that swallows taps or lets them through starts a layer of its own (a panel, a dialog, a toast):
    /// texts of different layers are stacked on purpose.</summary>
    void Walk(Node node, Node layer, Rect? clip, List<Placed> into, List<Cover> covers, List<Panel> panels, ref int order)
    {
        // a node faded out entirely (a number about to be counted on its twin) draws nothing
        if (node.IsDestroyed || node.Alpha <= 0) return;
        if (node.BlocksTaps || node.PassesTaps) layer = node;
        var r = node.WorldRect;
        order++;
        if (node.BlocksTaps && node.ActiveInHierarchy) panels.Add(new Panel(node, clip is { } pc ? Intersect(r, pc) : r, order));
        if (node.ActiveInHierarchy && node.Image is { } image && image.Colour.A >= 0.9f && image.FillAmount >= 1f)
            covers.Add(new Cover(clip is { } cc ? Intersect(r, cc) : r, order));
        if (node.Label is { } label && label.Text.Length > 0 && label.Colour.A > 0 && label.Size > 0)
            into.Add(new Placed(node, label.Text, r, InkOf(label.Text, label.Size, r, label.Align, label.VAlign, label.Wrap), layer, clip, order));
        if (node.Input is { Text.Length: 0, Placeholder.Length: > 0 } input)
        {
            // the placeholder sits in the field less its padding, as the renderer places it
            float pad = MathF.Max(12f, MathF.Min(r.H * 0.3f, 24f));
            var box = new Rect(r.X + pad, r.Y, MathF.Max(0, r.W - 2 * pad), r.H);
            into.Add(new Placed(node, input.Placeholder, box, InkOf(input.Placeholder, input.Size, box, TextAlign.Left, 0.5f, false), layer, clip, order));
        }
        if (node.Scrolls) clip = clip is { } c ? Intersect(c, r) : r;
        foreach (var child in node.Children) Walk(child, layer, clip, into, covers, panels, ref order);
    }

    /// <summary>The rectangle the glyphs cover: the lines as the drawer breaks and places them, each
    /// line's height its em box (the leading above and below a line is not ink).</summary>
    Rect InkOf(string s, float size, Rect box, TextAlign align, float valign, bool wrap)
    {
        float width = wrap ? box.W : float.PositiveInfinity;
        // glyphs are made ready as they are away from the window, so no atlas page is touched here
        text.Prepare([new TextDrawer.TextUse(s, size, width, false)]);
        var lines = text.Wrap(s, size, width);
        float widest = 0, left = float.MaxValue;
        foreach (var line in lines)
        {
            // closing punctuation at a line's end hangs past the edge, as Chinese is set: not counted
            float w = text.LineWidth(line.TrimEnd(Hanging), size);
            if (w <= 0) continue;
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - w,
                _ => box.X + (box.W - w) / 2,
            };
            left = MathF.Min(left, x);
            widest = MathF.Max(widest, w);
        }
        if (widest <= 0) return new Rect(box.X, box.Y, 0, 0);
        float pitch = TextDrawer.LineHeight * size;
        float top = box.Y + (box.H - lines.Count * pitch) * Math.Clamp(valign, 0f, 1f);
        float leading = (pitch - size) / 2;
        return new Rect(left, top + leading, widest, lines.Count * pitch - 2 * leading);
    }
}
