using Tower.Engine.Runtime;

namespace Tower.Game.Battle;

/// <summary>A floating number: rises at its velocity and vanishes 0.8 seconds after it appears,
/// at the same pace whatever the battle's speed.</summary>
public sealed class AttText : Component
{
    /// <summary>World units per second; one unit is 100 canvas pixels, up is positive.</summary>
    public float[] velocity = [0, 1, 0];

    public Tower.Engine.Nodes.LabelPart? DmgText => Node.FirstLabel();

    public override void Awake() => StartSequence(Vanish());

    IEnumerable<Wait?> Vanish()
    {
        yield return Wait.Seconds(0.8);
        Runtime.Destroy(Node);
    }

    public override void Update(float dt) => Node.Translate(velocity[0] * 100f * dt, -velocity[1] * 100f * dt);
}
