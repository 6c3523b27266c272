using Tower.Engine.Nodes;

namespace Tower.Engine.Motion;

/// <summary>
/// A set of running tweens, each easing one property of one node from a value to another, driven by
/// the clock its owner gives <see cref="Advance"/> (real time for panels, the battle's clock for the
/// fight's motion, so they stop with a hold and run faster at X2 and X3). The tweens live in one
/// array of structs that only grows, so starting, running and ending them allocates nothing once it
/// is big enough. A tween of a destroyed node ends quietly.
/// </summary>
public sealed class Tweens
{
    struct Entry
    {
        public Node Node;
        public TweenProperty Property;
        public float From, To;
        public Colour FromColour, ToColour;
        public float Delay, Duration, Elapsed;
        public Ease Ease;
        public bool DestroyWhenDone;
    }

    Entry[] _entries = new Entry[64];
    int _count;

    /// <summary>Tweens still running.</summary>
    public int Count => _count;

    /// <summary>Eases a number property from a value to another over duration seconds of this set's
    /// clock, after a delay; with destroyWhenDone the node goes when it ends (a flying coin).</summary>
    public void Start(Node node, TweenProperty property, float from, float to, float duration, Ease ease = Ease.OutQuad,
        float delay = 0, bool destroyWhenDone = false)
    {
        ref var e = ref Add();
        e.Node = node;
        e.Property = property;
        e.From = from;
        e.To = to;
        e.Duration = MathF.Max(1e-4f, duration);
        e.Delay = MathF.Max(0, delay);
        e.Elapsed = 0;
        e.Ease = ease;
        e.DestroyWhenDone = destroyWhenDone;
        if (e.Delay == 0) Apply(ref e, 0);
    }

    /// <summary>Eases the node's picture or label colour (<see cref="TweenProperty.ImageColour"/>,
    /// <see cref="TweenProperty.LabelColour"/>) from one colour to another.</summary>
    public void StartColour(Node node, TweenProperty property, Colour from, Colour to, float duration, Ease ease = Ease.OutQuad,
        float delay = 0)
    {
        Start(node, property, 0, 1, duration, ease, delay);
        ref var e = ref _entries[_count - 1];
        e.FromColour = from;
        e.ToColour = to;
        if (e.Delay == 0) Apply(ref e, 0);
    }

    ref Entry Add()
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        return ref _entries[_count++];
    }

    /// <summary>Moves every tween on by dt seconds of its clock; one that ends leaves its end value
    /// (a tween that goes there and back, its start).</summary>
    public void Advance(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < _count;)
        {
            ref var e = ref _entries[i];
            if (e.Node.IsDestroyed) { RemoveAt(i); continue; }
            e.Elapsed += dt;
            if (e.Elapsed < e.Delay) { i++; continue; }
            float t = (e.Elapsed - e.Delay) / e.Duration;
            Apply(ref e, MathF.Min(1, t));
            if (t < 1) { i++; continue; }
            if (e.DestroyWhenDone) e.Node.Runtime.Destroy(e.Node);
            RemoveAt(i);
        }
    }

    /// <summary>Ends at once every tween of that node (and of that property, when given), each left
    /// at its end value.</summary>
    public void Finish(Node node, TweenProperty? property = null)
    {
        for (int i = 0; i < _count;)
        {
            ref var e = ref _entries[i];
            if (e.Node != node || (property is { } p && e.Property != p)) { i++; continue; }
            if (!e.Node.IsDestroyed)
            {
                Apply(ref e, 1);
                if (e.DestroyWhenDone) e.Node.Runtime.Destroy(e.Node);
            }
            RemoveAt(i);
        }
    }

    /// <summary>Whether a tween of that node (and property) is still running.</summary>
    public bool Runs(Node node, TweenProperty? property = null)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Node == node && (property is not { } p || _entries[i].Property == p)) return true;
        return false;
    }

    /// <summary>Ends every tween at once, each at its end value.</summary>
    public void FinishAll()
    {
        while (_count > 0) Finish(_entries[0].Node);
    }

    /// <summary>Drops every tween where it stands (the screen they moved is gone).</summary>
    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    void RemoveAt(int i)
    {
        // the order of tweens does not matter: the last one takes the place
        _entries[i] = _entries[--_count];
        _entries[_count] = default;
    }

    static void Apply(ref Entry e, float t)
    {
        float k = Easing.Apply(e.Ease, t);
        var n = e.Node;
        switch (e.Property)
        {
            case TweenProperty.ImageColour:
                if (n.Image != null) n.Image.Colour = Mix(e.FromColour, e.ToColour, k);
                return;
            case TweenProperty.LabelColour:
                if (n.Label != null) n.Label.Colour = Mix(e.FromColour, e.ToColour, k);
                return;
        }
        float v = e.From + (e.To - e.From) * k;
        switch (e.Property)
        {
            case TweenProperty.OffsetX: n.OffsetX = v; break;
            case TweenProperty.OffsetY: n.OffsetY = v; break;
            case TweenProperty.Scale: n.Scale = v; break;
            case TweenProperty.Rotation: n.Rotation = v; break;
            case TweenProperty.Alpha: n.Alpha = Math.Clamp(v, 0, 1); break;
            case TweenProperty.Lingering: n.Lingering = Math.Clamp(v, 0, 1); break;
        }
    }

    static Colour Mix(Colour a, Colour b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k);
}
