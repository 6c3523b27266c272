using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Screens;

namespace Tower.Game.Battle.CombatText;

/// <summary>A floating number: rises at its velocity and vanishes <see cref="Life"/> seconds after it
/// appears, both on the battle's clock: at X2 and X3 it rises and goes as much faster as the blows
/// come, so it always travels the same way. A paused or held battle lets it finish at X1, so no number
/// stands frozen over the fight. It fades out over the end of its life, sooner when its unit has many
/// numbers up; a twin that lands on the same unit just after it (the same look and text) is counted
/// on it ("×2") instead of taking a lane of its own.</summary>
public sealed class FloatingNumber : Component
{
    /// <summary>Seconds of the battle's clock a floating number lives.</summary>
    public const float Life = 0.8f;

    /// <summary>Seconds of the battle's clock within which a twin is counted on the number.</summary>
    public const float MergeWindow = 0.3f;

    /// <summary>Numbers up on one unit beyond which each ages faster.</summary>
    public const int Crowd = 2;

    /// <summary>World units per second; one unit is 100 canvas pixels, up is positive.</summary>
    public float[] Velocity = [0, 1, 0];

    /// <summary>Seconds of the battle's clock since it appeared.</summary>
    public float Age { get; private set; }

    /// <summary>What it says, set with its text (<see cref="FloatingText.Look"/>).</summary>
    public NumberLook Kind { get; set; }

    /// <summary>The text without the count of twins.</summary>
    public string Said { get; set; } = "";

    /// <summary>How many blows it stands for.</summary>
    public int Count { get; private set; } = 1;

    /// <summary>The band it waits to be placed in (<see cref="FloatingText.Place"/>); null once placed.</summary>
    public Tower.Engine.Nodes.Rect? Band { get; set; }

    public LabelPart? NumberLabel => Node.FirstLabel();

    /// <summary>Canvas pixels it rises over its whole life.</summary>
    public float Rise => Velocity[1] * 100f * Life;

    /// <summary>The battle's pace: its speed, X1 while it is paused.</summary>
    public int Pace => Math.Max(1, Services.Get<GameScreen>()?.BattleSpeed ?? 1);

    /// <summary>Goes at once, to make room for newer numbers.</summary>
    public void Retire() => Runtime.Destroy(Node);

    /// <summary>Counts one more blow of the same kind on it: "×n" after the text, a pop, and a fresh
    /// start of its fade.</summary>
    public void CountTwin()
    {
        Count++;
        if (NumberLabel is { } label) label.Text = Said + " ×" + Count;
        Age = MathF.Min(Age, Life * 0.35f);
        Node.Scale = 1.12f;
    }

    public override void Update(float dt)
    {
        // one never given its look takes its lane now
        if (Band != null) FloatingText.Place(this);
        float t = dt * Pace;
        int others = 0;
        if (Node.Parent is { } unit)
        {
            var siblings = unit.Children;
            for (int i = 0; i < siblings.Count; i++)
                if (siblings[i] != Node && !siblings[i].IsDestroyed && siblings[i].Get<FloatingNumber>() != null) others++;
        }
        // with many up, the older ones make way sooner
        float ageing = others >= Crowd ? 1.7f : 1f;
        Node.Translate(Velocity[0] * 100f * t, -Velocity[1] * 100f * t);
        Age += t * ageing;
        if (Node.Scale > 1) Node.Scale = MathF.Max(1, Node.Scale - t * 0.6f);
        // the last third of its life it fades
        Node.Alpha = Math.Clamp((Life - Age) / (Life / 3), 0, 1);
        if (Age >= Life) Retire();
    }

    /// <summary>A placed number on the same unit of the same look and text, younger than the window.</summary>
    public static FloatingNumber? TwinOf(FloatingNumber number)
    {
        if (number.Node.Parent is not { } unit || number.Said.Length == 0) return null;
        var siblings = unit.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var s = siblings[i];
            if (s == number.Node || s.IsDestroyed || s.Get<FloatingNumber>() is not { Band: null } twin) continue;
            if (twin.Kind == number.Kind && twin.Said == number.Said && twin.Age <= MergeWindow) return twin;
        }
        return null;
    }
}
