using Tower.Engine.Runtime;

namespace Tower.Game.Battle.CombatText;

/// <summary>A one-shot effect: grows and fades over its duration (real time), then removes its node.</summary>
public sealed class HitEffect : Component
{
    public float Duration = 0.35f;
    public float GrowFactor = 1.6f;
    float _elapsed;
    Tower.Engine.Nodes.Rect _start;
    float _alpha = 1;

    public override void Awake()
    {
        _start = Node.Rect;
        _alpha = Node.Image?.Colour.A ?? 1;
    }

    public override void Update(float dt)
    {
        _elapsed += dt;
        float k = Math.Min(1, _elapsed / Duration);
        float s = 1 + (GrowFactor - 1) * k;
        float w = _start.W * s, h = _start.H * s;
        Node.Rect = new(_start.X + (_start.W - w) / 2, _start.Y + (_start.H - h) / 2, w, h);
        if (Node.Image != null) Node.Image.Colour = Node.Image.Colour with { A = _alpha * (1 - k) };
        if (k >= 1) Remove();
    }

    /// <summary>Removes the effect's node.</summary>
    public void Remove() => Runtime.Destroy(Node);
}
