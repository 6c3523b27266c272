using System.Text.RegularExpressions;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Desktop.Monkey;

/// <summary>A control a tap can reach, the canvas point that reaches it, and whether it lies in the
/// topmost modal panel.</summary>
internal readonly record struct Control(Node Node, float X, float Y, bool InModal);

/// <summary>
/// What the player sees at the end of a frame, read the way a tap reads it: the shown controls a tap
/// at some point of theirs reaches (the same topmost-node rule as the mouse), the topmost shown modal
/// panel (a node that swallows taps), whether a shown modal panel holds a control (the game waits for
/// the player), a fingerprint of everything shown, and the shown "a/b" readouts (life, energy).
/// </summary>
internal sealed partial class ScreenView
{
    static readonly Rect Everywhere = new(-1e9f, -1e9f, 3e9f, 3e9f);
    // what a tap can land on, where it is drawn, and the part of it a scrolling list above leaves visible
    readonly List<(Node node, Rect world)> _takers = new();
    readonly List<(Node node, Rect world)> _candidates = new();
    readonly List<Control> _controls = new();
    GameRuntime? _readRuntime;
    long _readStamp = -1;

    /// <summary>The controls a tap reaches, in drawing order.</summary>
    public IReadOnlyList<Control> Controls => _controls;
    /// <summary>The topmost shown node that swallows taps, if any.</summary>
    public Node? Modal { get; private set; }
    /// <summary>Some shown modal panel holds a control a tap reaches: a dialog, an offer, the settlement.</summary>
    public bool WaitsForPlayer { get; private set; }

    /// <summary>Reads the screen unless it was read already for this runtime and stamp.</summary>
    public ScreenView Read(GameRuntime runtime, long stamp)
    {
        if (ReferenceEquals(runtime, _readRuntime) && stamp == _readStamp) return this;
        _readRuntime = runtime;
        _readStamp = stamp;
        _takers.Clear();
        _candidates.Clear();
        _controls.Clear();
        Modal = null;
        WaitsForPlayer = false;
        if (runtime.Screen != null) Walk(runtime.Screen, 0, 0, Everywhere);
        // the panel the modal card belongs to: its controls may sit beside the card, over the same dimming
        var panel = Modal;
        while (panel?.Parent is { BlocksTaps: true } up) panel = up;

        foreach (var (node, r) in _candidates)
        {
            if (r.W <= 0 || r.H <= 0) continue;   // (r is already cut to what its lists show)
            // the centre first, then the middles of its four quarters: a control half under a panel still counts
            foreach (var (fx, fy) in Points)
            {
                float x = r.X + r.W * fx, y = r.Y + r.H * fy;
                if (x < 0 || y < 0 || x >= GameRuntime.CanvasWidth || y >= GameRuntime.CanvasHeight) continue;
                // the game's own hit test has the last word
                if (!ReferenceEquals(Topmost(x, y), node)) continue;
                bool inModal = panel != null && IsUnder(node, panel);
                _controls.Add(new Control(node, x, y, inModal));
                if (UnderAnyModal(node)) WaitsForPlayer = true;
                break;
            }
        }
        return this;
    }

    static readonly (float, float)[] Points = [(0.5f, 0.5f), (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)];

    void Walk(Node n, float ox, float oy, Rect clip)
    {
        // a node that lets taps through (a toast) is looked through, with all under it
        if (!n.ActiveSelf || n.IsDestroyed || n.PassesTaps) return;
        var r = n.Rect;
        var world = new Rect(ox + r.X, oy + r.Y, r.W, r.H);
        var seen = world.Intersect(clip);
        if (TakesTaps(n)) _takers.Add((n, seen));
        if (IsControl(n)) _candidates.Add((n, seen));
        if (n.BlocksTaps) Modal = n;
        // a scrolling list shows (and takes taps for) its children only inside itself, moved up by its scroll
        if (n.Scrolls) clip = seen;
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], world.X, world.Y - n.ScrollY, clip);
    }

    /// <summary>The scrolling lists shown that have more than they show, and a point inside each.</summary>
    public static List<(Node list, float x, float y)> ScrollingLists(GameRuntime runtime)
    {
        var lists = new List<(Node, float, float)>();
        if (runtime.Screen != null) Find(runtime.Screen);
        return lists;

        void Find(Node n)
        {
            if (!n.ActiveSelf || n.IsDestroyed || n.PassesTaps) return;
            if (n.Scrolls && n.MaxScroll > 0)
            {
                var w = n.WorldRect;
                lists.Add((n, w.X + w.W / 2, w.Y + w.H / 2));
            }
            foreach (var c in n.Children) Find(c);
        }
    }

    /// <summary>The node a tap at the point goes to: the last one in drawing order that takes taps.</summary>
    Node? Topmost(float x, float y)
    {
        for (int i = _takers.Count - 1; i >= 0; i--)
            if (_takers[i].world.Contains(x, y)) return _takers[i].node;
        return null;
    }

    /// <summary>Takes taps as the runtime's hit test sees it: a modal panel, an input field or a tappable component.</summary>
    static bool TakesTaps(Node n) => n.BlocksTaps || IsControl(n);

    static bool IsControl(Node n) => n.Input != null || GameRuntime.IsControl(n);

    static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    static bool UnderAnyModal(Node n)
    {
        for (var p = n; p != null; p = p.Parent) if (p.BlocksTaps) return true;
        return false;
    }

    /// <summary>A fingerprint of everything shown: names, places, texts, pictures, colours, fills, typed text.</summary>
    public static int Fingerprint(GameRuntime runtime)
    {
        var h = new HashCode();
        h.Add(runtime.ScreenName);
        if (runtime.Screen != null) Add(ref h, runtime.Screen);
        return h.ToHashCode();

        static void Add(ref HashCode h, Node n)
        {
            if (!n.ActiveSelf || n.IsDestroyed) return;
            h.Add(n.Name);
            h.Add(n.Rect);
            h.Add(n.ScrollY);
            if (n.Label is { } l) { h.Add(l.Text); h.Add(l.Colour); }
            if (n.Image is { } i) { h.Add(i.Picture); h.Add(i.Colour); h.Add(i.FillAmount); }
            if (n.Input is { } f) h.Add(f.Text);
            var kids = n.Children;
            for (int k = 0; k < kids.Count; k++) Add(ref h, kids[k]);
        }
    }

    /// <summary>The labels that read as a readout "a/b" (life, energy, shield), a leading minus included:
    /// the hidden ones too, so one shown for a single frame is still looked at.</summary>
    public static List<Node> Readouts(GameRuntime runtime)
    {
        var list = new List<Node>();
        if (runtime.Screen != null) Collect(runtime.Screen);
        return list;

        void Collect(Node n)
        {
            if (n.IsDestroyed) return;
            if (n.Label is { } l && ReadoutPattern().IsMatch(l.Text)) list.Add(n);
            foreach (var c in n.Children) Collect(c);
        }
    }

    /// <summary>The first number of a readout label, or null when the label does not read as one.</summary>
    public static double? ReadoutValue(Node n)
    {
        if (n.Label is not { } l) return null;
        var m = ReadoutPattern().Match(l.Text);
        return m.Success && double.TryParse(m.Groups[1].Value, System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    [GeneratedRegex(@"^\s*(-?\d+(?:\.\d+)?(?:E[+-]?\d+)?)\s*/\s*-?\d")]
    private static partial Regex ReadoutPattern();

    /// <summary>How a node reads in a report: its label (shortened) and its path.</summary>
    public static string Describe(Node n)
    {
        string text = n.Input != null ? "input field" : (n.FirstLabel()?.Text ?? "").Replace("\r", "").Replace("\n", " ").Trim();
        if (text.Length > 16) text = text[..16] + "…";
        return text.Length > 0 ? $"\"{text}\" {n.Path}" : n.Path;
    }
}
