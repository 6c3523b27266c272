using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Battle;

/// <summary>A control of the rewarded videos; the one with type2 1 declines the revival offer.</summary>
public sealed class AdBottom : Component
{
    /// <summary>The reward kind: 1 home diamonds, 2 revival, 3 double the run's diamonds.</summary>
    public int type;
    /// <summary>0 a watch control, 1 the control that declines a revival.</summary>
    public int type2;
    /// <summary>The revival offer to hide (decline), or the node of the video service (watch).</summary>
    public Node? cav;

    public override void OnTap()
    {
        if (type2 != 1) return;
        cav?.SetActive(false);
        var role = Role.Instance;
        if (role != null)
        {
            role.life = 0;
            role.Die(2);
        }
        Core.AttData.Instance?.Release(Core.AttData.Overlay.Revival);
    }
}
