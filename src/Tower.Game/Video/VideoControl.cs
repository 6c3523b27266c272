using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Video;

/// <summary>A control of the rewarded videos, by <see cref="Kind"/>: a watch control asks for a video of
/// its reward kind; the other declines the revival offer.</summary>
public sealed class VideoControl : Component
{
    /// <summary>The reward a watch control asks for.</summary>
    public VideoRewardKind RewardKind;
    /// <summary>A watch control, or the control that declines a revival.</summary>
    public VideoControlKind Kind;
    /// <summary>The revival offer to hide (decline), or the node of the video service (watch).</summary>
    public Node? TargetNode;

    public override void OnTap()
    {
        switch (Kind)
        {
            case VideoControlKind.Watch: Watch(); break;
            case VideoControlKind.DeclineRevival: Decline(); break;
        }
    }

    void Watch()
    {
        var video = RewardedVideo.Of(TargetNode, Runtime);
        // one video at a time: a tap while one shows asks for nothing and changes nothing
        if (video == null || video.Showing) return;
        if (RewardKind == VideoRewardKind.HomeDiamonds && VideoAllowance.Left(Runtime.Date.Today) <= 0)
        {
            Services.Get<Toasts>()?.Show(VideoRewards.NoVideosLeft);
            return;
        }
        StoreKeys.LastVideoKind.Value = (int)RewardKind;
        var runtime = Runtime;
        video.Request(() => VideoRewards.Grant(runtime));
    }

    void Decline()
    {
        if (RewardedVideo.Of(null, Runtime) is { Showing: true }) return;
        TargetNode?.SetActive(false);
        var role = Services.Get<Hero>();
        if (role != null)
        {
            role.Life = 0;
            role.EndRun(RunOutcome.Lost);
        }
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Revival);
    }
}
