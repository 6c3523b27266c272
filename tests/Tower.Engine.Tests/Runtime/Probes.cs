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
