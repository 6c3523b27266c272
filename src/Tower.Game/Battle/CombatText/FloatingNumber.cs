using Tower.Engine.Runtime;
using Tower.Game.Screens;

namespace Tower.Game.Battle.CombatText;

/// <summary>A floating number: rises at its velocity and vanishes <see cref="Life"/> seconds after it
/// appears, both on the battle's clock: at X2 and X3 it rises and goes as much faster as the blows
/// come, so it always travels the same way. A paused or held battle lets it finish at X1, so no number
/// stands frozen over the fight.</summary>
public sealed class FloatingNumber : Component
{
    /// <summary>Seconds of the battle's clock a floating number lives.</summary>
    public const float Life = 0.8f;

    /// <summary>World units per second; one unit is 100 canvas pixels, up is positive.</summary>
    public float[] Velocity = [0, 1, 0];

    /// <summary>Seconds of the battle's clock since it appeared.</summary>
    public float Age { get; private set; }

    public Tower.Engine.Nodes.LabelPart? NumberLabel => Node.FirstLabel();

    /// <summary>Canvas pixels it rises over its whole life.</summary>
    public float Rise => Velocity[1] * 100f * Life;

    /// <summary>The battle's pace: its speed, X1 while it is paused.</summary>
    public int Pace => Math.Max(1, Services.Get<GameScreen>()?.BattleSpeed ?? 1);

    /// <summary>Goes at once, to make room for newer numbers.</summary>
    public void Retire() => Runtime.Destroy(Node);

    public override void Update(float dt)
    {
        float t = dt * Pace;
        Node.Translate(Velocity[0] * 100f * t, -Velocity[1] * 100f * t);
        Age += t;
        if (Age >= Life) Retire();
    }
}
