using Tower.Engine.Motion;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Screens;
using Tower.Game.Sound;

namespace Tower.Game.Battle.Motion;

/// <summary>
/// The battle's motion: the strike and the recoil of each blow, the shake of a critical or a boss's
/// blow, an enemy's fall with its coins flying to the gold and a diamond to the diamonds, the next
/// floor's enemy stepping in and a boss's banner, the hero's level-up and learned skill, a found
/// item flying to the bag, the glow of a heal on the life bar and the revival. All of it eases on the
/// battle's clock (it waits with a hold and runs faster at X2 and X3) and only ever changes how nodes
/// are drawn, or adds nodes of its own to the layer it sits on, over the fight and under the panels:
/// no rule waits for it, so the next enemy stands on the frame the last one falls, as it always has.
/// </summary>
public sealed partial class BattleMotion : Component
{
    /// <summary>Where the coins, the diamond and the found item fly to, and the floor's number.</summary>
    [Bound] public Node? GoldIcon;
    [Bound] public Node? DiamondIcon;
    [Bound] public Node? BagTab;
    [Bound] public Node? FloorText;
    /// <summary>The enemy's picture, the hero's, his life bar's fill and the talent level line.</summary>
    [Bound] public Node? EnemyImage;
    [Bound] public Node? HeroImage;
    [Bound] public Node? HeroLifeFill;
    [Bound] public Node? LevelLine;

    /// <summary>The tweens of the fight, on its clock.</summary>
    public Tweens Tweens { get; } = new();

    public override void Awake() => Services.Add(this);

    /// <summary>The battle clock's pace this frame: 0 while it is held or paused.</summary>
    public float Pace
    {
        get
        {
            var data = Services.Get<GameScreen>();
            if (data == null || data.Clock != BattleClock.Running) return 0;
            return data.BattleSpeed;
        }
    }

    public override void Update(float dt)
    {
        float pace = Pace;
        // a shake never stands frozen over a held fight
        if (pace <= 0 && Node.Parent is { } screen && (screen.OffsetX != 0 || screen.OffsetY != 0)) Tweens.Finish(screen);
        Tweens.Advance(dt * pace);
    }

    /// <summary>The striker leans towards its target and back (dy canvas pixels, up is negative).</summary>
    public void Lunge(Node? picture, float dy)
    {
        if (this is not { } m || picture == null) return;
        m.Tweens.Finish(picture, TweenProperty.OffsetY);
        m.Tweens.Start(picture, TweenProperty.OffsetY, 0, dy, 0.24f, Ease.There);
    }

    /// <summary>The struck one is knocked back a little and squeezed, and springs back.</summary>
    public void Recoil(Node? picture, float dy)
    {
        if (this is not { } m || picture == null) return;
        m.Tweens.Finish(picture, TweenProperty.OffsetY);
        m.Tweens.Finish(picture, TweenProperty.Scale);
        m.Tweens.Start(picture, TweenProperty.OffsetY, 0, dy, 0.2f, Ease.There);
        m.Tweens.Start(picture, TweenProperty.Scale, 1, 0.93f, 0.2f, Ease.There);
    }

    /// <summary>A short shake of the whole battle screen, unless the player switched it off.</summary>
    public void Shake(float pixels)
    {
        if (this is not { } m || m.Node.Parent is not { } screen || !SoundSettings.Shake) return;
        m.Tweens.Finish(screen);
        m.Tweens.Start(screen, TweenProperty.OffsetX, 0, pixels, 0.3f, Ease.Shake);
        m.Tweens.Start(screen, TweenProperty.OffsetY, 0, pixels * 0.5f, 0.26f, Ease.Shake);
    }

    /// <summary>The centre of a node on the canvas, as this layer places its own nodes.</summary>
    static (float X, float Y) Centre(Node n)
    {
        var r = n.WorldRect;
        return (r.X + r.W / 2, r.Y + r.H / 2);
    }

    /// <summary>A node of this layer: a picture, a plain card or a text at a canvas rectangle.</summary>
    Node Make(string name, Rect at)
    {
        var n = Node.CreateChild(name);
        n.Rect = at;
        return n;
    }

    /// <summary>Flies a node from where it stands to the centre of a target, shrinking, then removes it.</summary>
    void Fly(Node n, Node target, float seconds, float delay)
    {
        var (fx, fy) = Centre(n);
        var (tx, ty) = Centre(target);
        Tweens.Start(n, TweenProperty.OffsetX, 0, tx - fx, seconds, Ease.InQuad, delay, destroyWhenDone: true);
        Tweens.Start(n, TweenProperty.OffsetY, 0, ty - fy, seconds, Ease.InOutQuad, delay);
        Tweens.Start(n, TweenProperty.Scale, 1, 0.6f, seconds, Ease.InQuad, delay);
    }

    /// <summary>A target's pop as something lands on it.</summary>
    void Pop(Node? n, float delay, float to = 1.3f)
    {
        if (n == null) return;
        Tweens.Start(n, TweenProperty.Scale, 1, to, 0.3f, Ease.There, delay);
    }
}
