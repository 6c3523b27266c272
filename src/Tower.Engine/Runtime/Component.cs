using System.Collections.Concurrent;
using System.Reflection;
using Tower.Engine.Nodes;

namespace Tower.Engine.Runtime;

/// <summary>
/// Behaviour attached to a node. The host calls <see cref="Awake"/> once at creation,
/// <see cref="Update"/> once per frame with the frame's real duration, and <see cref="OnTap"/>
/// when the player taps the node (only for classes that override it).
/// </summary>
public abstract class Component
{
    static readonly ConcurrentDictionary<Type, bool> Tappable = new();

    public Node Node { get; internal set; } = null!;
    public GameRuntime Runtime => Node.Runtime;
    /// <summary>The components of this component's screen that others find by type.</summary>
    protected ScreenServices Services => Node.Runtime.Services;
    /// <summary>A disabled component gets no per-frame call and no taps.</summary>
    public bool Enabled { get; set; } = true;
    internal long CreatedFrame { get; set; }
    internal bool AwakeDone { get; set; }

    /// <summary>Called once when the component is created, after its layout fields are set.</summary>
    public virtual void Awake() { }
    /// <summary>Called once per frame, from the frame after the one the component was created in.</summary>
    public virtual void Update(float dt) { }
    /// <summary>Called when the player taps the component's node.</summary>
    public virtual void OnTap() { }

    /// <summary>A game key pressed (a digit, a lower-case letter or ' ' for the space bar), offered to
    /// the screen's components in tree order until one takes it (true).</summary>
    public virtual bool OnKey(char key) => false;

    /// <summary>Whether Esc may press this control to close its panel or answer no. A control whose
    /// meaning depends on what its panel asks at the moment (one of two ways on, not a no) says false.</summary>
    public virtual bool AcceptsCancel => true;

    /// <summary>True when the class overrides <see cref="OnTap"/>.</summary>
    public bool IsTappable => Tappable.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(OnTap), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.DeclaringType != typeof(Component));

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first wait;
    /// <c>yield return null</c> waits one frame, <see cref="Wait.Seconds"/> waits real time,
    /// <see cref="Wait.For"/> waits until a task completes. It ends with the node.
    /// </summary>
    public Sequence StartSequence(IEnumerable<Wait?> steps) => Runtime.StartSequence(this, steps.GetEnumerator());

    public void StopSequence(Sequence? s) { if (s != null) s.Stopped = true; }

    public void StopAllSequences() => Runtime.StopSequencesOf(this);

    /// <summary>A random source seeded from the runtime's seed setting.</summary>
    protected Random NewRandom() => Runtime.NewRandom();
}
