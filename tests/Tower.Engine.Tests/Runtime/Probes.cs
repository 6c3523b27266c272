using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

/// <summary>Components that write what happens to them into one shared journal.</summary>
public sealed class Journal
{
    public static List<string> Lines { get; } = new();
}

public class Probe : Component
{
    public string tag = "";
    public int number;
    public float speed;
    public Node? target;
    public Probe? partner;
    public Template? spawn;
    public bool throwInUpdate;
    public int updates;

    public override void Awake() => Journal.Lines.Add($"awake {tag}");
    public override void Update(float dt)
    {
        updates++;
        Journal.Lines.Add($"update {tag}");
        if (throwInUpdate) throw new InvalidOperationException("broken " + tag);
    }
}

public sealed class TapProbe : Probe
{
    public int taps;
    public bool throwOnTap;
    public override void OnTap()
    {
        taps++;
        Journal.Lines.Add($"tap {tag}");
        if (throwOnTap) throw new InvalidOperationException("tap failed");
    }
}

/// <summary>A control that Esc may press only when it says so (one of two ways on is not a no).</summary>
public sealed class ChoiceProbe : Probe
{
    public bool cancels;
    public override bool AcceptsCancel => cancels;
    public override void OnTap() => Journal.Lines.Add($"tap {tag}");
}
