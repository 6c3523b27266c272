using Tower.Engine.Runtime;

namespace Tower.Engine.Nodes;

/// <summary>
/// One named element of a screen: a rectangle relative to its parent, optional visual parts
/// (image, label, input field), ordered children and components.
/// </summary>
public sealed partial class Node
{
    readonly List<Node> _children = new();
    readonly List<Component> _components = new();

    internal Node(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;
    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n.ActiveSelf || n.IsDestroyed) return false;
            return true;
        }
    }

    Rect _rect;
    /// <summary>Relative to the parent's top left, in canvas pixels. A stretched node always covers
    /// its parent, less its inset on every side.</summary>
    public Rect Rect
    {
        get => StretchInset is { } i && Parent != null ? new Rect(i, i, Parent.Rect.W - 2 * i, Parent.Rect.H - 2 * i) : _rect;
        set { _rect = value; StretchInset = null; }
    }
    /// <summary>When set, the node covers its parent less this inset, whatever the parent's size.</summary>
    public float? StretchInset { get; set; }
    public ImagePart? Image { get; set; }
    public LabelPart? Label { get; set; }
    public InputPart? Input { get; set; }
    /// <summary>Taps on this node stop here even when it has no tappable component (a modal panel).</summary>
    public bool BlocksTaps { get; set; }
    /// <summary>Taps and the wheel go through this node and everything under it to what lies below
    /// (a toast over the page's controls).</summary>
    public bool PassesTaps { get; set; }
    public bool IsDestroyed { get; internal set; }

    static readonly IReadOnlyList<Node> None = [];
    /// <summary>The controls Enter presses for this form or dialog, the first shown one that takes taps.</summary>
    public IReadOnlyList<Node> SubmitControls { get; internal set; } = None;
    /// <summary>The controls Esc presses to close this panel or answer no, the first shown one that
    /// takes taps and agrees to it.</summary>
    public IReadOnlyList<Node> CancelControls { get; internal set; } = None;

    /// <summary>A list that scrolls: its children are drawn and tapped only inside its rectangle, moved
    /// up by <see cref="ScrollY"/>.</summary>
    public bool Scrolls { get; set; }
    float _scrollY;
    /// <summary>How far the content is scrolled up, in canvas pixels, always within 0 and
    /// <see cref="MaxScroll"/> (which follows the content as it grows and shrinks).</summary>
    public float ScrollY
    {
        get => Scrolls ? Math.Clamp(_scrollY, 0, MaxScroll) : 0;
        set => _scrollY = Math.Clamp(value, 0, MaxScroll);
    }
    /// <summary>How far the content can scroll: the lowest bottom edge of the shown children below
    /// the node's own height; 0 when everything fits.</summary>
    public float MaxScroll
    {
        get
        {
            if (!Scrolls) return 0;
            float bottom = 0;
            foreach (var c in _children)
                if (c.ActiveSelf && !c.IsDestroyed) bottom = MathF.Max(bottom, c.Rect.Bottom);
            return MathF.Max(0, bottom - Rect.H);
        }
    }
    /// <summary>Scrolls by canvas pixels (positive shows later content); false when it could not move.</summary>
    public bool ScrollBy(float dy)
    {
        float before = ScrollY;
        ScrollY = before + dy;
        return ScrollY != before;
    }

    public void SetActive(bool active)
    {
        bool shown = active && !ActiveSelf, hidden = !active && ActiveSelf;
        ActiveSelf = active;
        if (shown && BlocksTaps) Runtime.PanelShown(this);
        else if (hidden && BlocksTaps) Runtime.PanelHidden(this);
    }

    /// <summary>The rectangle in canvas coordinates (where it is drawn, scrolled lists included).</summary>
    public Rect WorldRect
    {
        get
        {
            float x = Rect.X, y = Rect.Y;
            for (var p = Parent; p != null; p = p.Parent) { x += p.Rect.X; y += p.Rect.Y - p.ScrollY; }
            return new Rect(x, y, Rect.W, Rect.H);
        }
    }

    /// <summary>The centre of the rectangle in canvas coordinates; setting it moves the node.</summary>
    public (float X, float Y) Position
    {
        get { var w = WorldRect; return (w.X + w.W / 2, w.Y + w.H / 2); }
        set
        {
            var w = WorldRect;
            Rect = Rect.Offset(value.X - (w.X + w.W / 2), value.Y - (w.Y + w.H / 2));
        }
    }

    /// <summary>Moves the node by canvas pixels.</summary>
    public void Translate(float dx, float dy) => Rect = Rect.Offset(dx, dy);

    /// <summary>
    /// Walks children by name, one slash-separated step at a time, taking the first match at each
    /// step; inactive children are found too. An empty path is the node itself.
    /// </summary>
    public Node? Find(string path)
    {
        Node? at = this;
        foreach (var step in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (at == null) return null;
            Node? next = null;
            foreach (var c in at._children)
                if (!c.IsDestroyed && c.Name == step) { next = c; break; }
            at = next;
        }
        return at;
    }

    /// <summary>The first child in depth-first order with that name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var n = this; n != null; n = n.Parent) parts.Push(n.Name);
            return "/" + string.Join('/', parts);
        }
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of that kind on this node or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveSelf) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            var t = c.GetInChildren<T>(includeInactive);
            if (t != null) return t;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;
        static void Collect(Node n, List<T> into)
        {
            foreach (var c in n._components) if (c is T t) into.Add(t);
            foreach (var ch in n._children) if (!ch.IsDestroyed) Collect(ch, into);
        }
    }

    /// <summary>The first label in this node's subtree (itself first).</summary>
    public LabelPart? FirstLabel()
    {
        if (Label != null) return Label;
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            var l = c.FirstLabel();
            if (l != null) return l;
        }
        return null;
    }

    /// <summary>Adds a component; its creation hook runs at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        Runtime.Created(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.Node = this;
        _components.Add(c);
    }

    internal void RemoveComponentsOnDestroy() => _components.Clear();

    /// <summary>Makes the node a child of <paramref name="parent"/>, at the end or at an index.
    /// The rectangle stays relative, unless keepWorldPosition moves it to stay put on the canvas.</summary>
    public void SetParent(Node parent, bool keepWorldPosition = false, int index = -1)
    {
        if (parent == this) throw new InvalidOperationException("a node cannot be its own parent");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a node cannot move under its own child");
        var world = WorldRect;
        Parent?._children.Remove(this);
        Parent = parent;
        if (index < 0 || index > parent._children.Count) parent._children.Add(this);
        else parent._children.Insert(index, this);
        if (keepWorldPosition)
        {
            var pw = parent.WorldRect;
            Rect = new Rect(world.X - pw.X, world.Y - pw.Y, world.W, world.H);
        }
    }

    /// <summary>Position among the parent's children.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>Creates an empty child node.</summary>
    public Node CreateChild(string name)
    {
        var n = new Node(Runtime, name);
        n.SetParent(this);
        return n;
    }

    public override string ToString() => Path;
}
