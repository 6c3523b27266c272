using Tower.Engine.Runtime;

namespace Tower.Game.Battle;

/// <summary>A one-shot effect: grows and fades over its duration (real time), then removes its node.</summary>
public sealed class Anim : Component
{
    public float duration = 0.35f;
    public float grow = 1.6f;
    float elapsed;
    Tower.Engine.Nodes.Rect start;
    float alpha = 1;

    public override void Awake()
    {
        start = Node.Rect;
        alpha = Node.Image?.Colour.A ?? 1;
    }

    public override void Update(float dt)
    {
        elapsed += dt;
        float k = Math.Min(1, elapsed / duration);
        float s = 1 + (grow - 1) * k;
        float w = start.W * s, h = start.H * s;
        Node.Rect = new(start.X + (start.W - w) / 2, start.Y + (start.H - h) / 2, w, h);
        if (Node.Image != null) Node.Image.Colour = Node.Image.Colour with { A = alpha * (1 - k) };
        if (k >= 1) delete();
    }

    /// <summary>Removes the effect's node.</summary>
    public void delete() => Runtime.Destroy(Node);
}
