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
    public string Tag = "";
    public int Number;
    public float Speed;
    public Node? Target;
    public Probe? Partner;
    public Template? Spawn;
    public bool ThrowInUpdate;
    public int Updates;

    public override void Awake() => Journal.Lines.Add($"awake {Tag}");
    public override void Update(float dt)
    {
        Updates++;
        Journal.Lines.Add($"update {Tag}");
        if (ThrowInUpdate) throw new InvalidOperationException("broken " + Tag);
    }
}

public sealed class TapProbe : Probe
{
    public int Taps;
    public bool ThrowOnTap;
    public override void OnTap()
    {
        Taps++;
        Journal.Lines.Add($"tap {Tag}");
        if (ThrowOnTap) throw new InvalidOperationException("tap failed");
    }
}

/// <summary>A control that Esc may press only when it says so (one of two ways on is not a no).</summary>
public sealed class ChoiceProbe : Probe
{
    public bool Cancels;
    public override bool AcceptsCancel => Cancels;
    public override void OnTap() => Journal.Lines.Add($"tap {Tag}");
}

/// <summary>A view whose parts every layout placing it must name.</summary>
public sealed class PartsProbe : Component
{
    [Bound] public Node? Title;
    [Bound] public Node? Close;
    [Bound(Unless = nameof(Closes))] public Node? Picture;
    public int Closes;
}
