using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Battle;

/// <summary>A control of the rewarded videos: a watch control asks for a video of its reward kind;
/// the one with type2 1 declines the revival offer.</summary>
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
        if (type2 == 0) Watch();
        else if (type2 == 1) Decline();
    }

    void Watch()
    {
        var video = RewardedVideo.Of(cav, Runtime);
        // one video at a time: a tap while one shows asks for nothing and changes nothing
        if (video == null || video.Showing) return;
        if (type == 1 && AdAllowance.Left(Runtime.Date.Today) <= 0)
        {
            Tool.Instance?.noText(Tool.NoVideosLeft);
            return;
        }
        StoreKeys.adtype.Value = type;
        video.Request(() => Tool.Instance?.adsave());
    }

    void Decline()
    {
        if (RewardedVideo.Of(null, Runtime) is { Showing: true }) return;
        cav?.SetActive(false);
        var role = Role.Instance;
        if (role != null)
        {
            role.life = 0;
            role.Die(2);
        }
        AttData.Instance?.Release(AttData.Overlay.Revival);
    }
}
