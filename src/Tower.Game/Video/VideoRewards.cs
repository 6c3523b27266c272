using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Home.Achievements;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Video;

/// <summary>The rewards of the rewarded videos, granted when a video has shown: the home diamonds, the
/// fallen hero's revival, the finished run's diamonds once more.</summary>
public static class VideoRewards
{
    /// <summary>Diamonds a home video pays.</summary>
    public const int HomeDiamonds = 500;
    /// <summary>The refusal when today's home videos are used up.</summary>
    public const string NoVideosLeft = "今日已用完";

    /// <summary>
    /// Grants the reward of the kind last asked for (stored in "adtype" by its number): the home
    /// diamonds, the fallen hero's revival, or the finished run's diamonds once more. A reward whose
    /// occasion has passed (no home video left today, no hero waiting for a revival, a doubling already
    /// paid) grants nothing, and neither does a number no kind has.
    /// </summary>
    public static void Grant(GameRuntime runtime)
    {
        switch ((VideoRewardKind)StoreKeys.LastVideoKind.Value)
        {
            case VideoRewardKind.HomeDiamonds: HomeVideo(runtime); break;
            case VideoRewardKind.Revival: RevivalVideo(runtime); break;
            case VideoRewardKind.DoubleRunDiamonds: DoubleVideo(runtime); break;
        }
    }

    static void HomeVideo(GameRuntime runtime)
    {
        var today = runtime.Date.Today;
        if (VideoAllowance.Left(today) <= 0) { runtime.Services.Get<Toasts>()?.Show(NoVideosLeft); return; }
        StoreKeys.Diamonds.Value += HomeDiamonds;
        int left = VideoAllowance.Use(today);
        AchievementControl.ShowVideosLeft(runtime.Screen?.GetInChildren<AccountPageView>()?.Node, left);
        Sounds.Play(Sounds.Diamond);
        runtime.Services.Get<Toasts>()?.Show("获得" + HomeDiamonds + "钻石");
    }

    static void RevivalVideo(GameRuntime runtime)
    {
        var data = runtime.Services.Get<GameScreen>();
        var role = runtime.Services.Get<Hero>();
        if (data == null || role == null || role.Ended || !data.IsHeld(GameScreen.Overlay.Revival)) return;
        role.Revive();
        StoreKeys.VideoRevivalsLeft.Value -= 1;
        role.RevivalOffer?.SetActive(false);
        // the fight goes on only when nothing else holds it
        data.Release(GameScreen.Overlay.Revival);
    }

    static void DoubleVideo(GameRuntime runtime)
    {
        var view = runtime.Services.Get<Hero>()?.Settlement;
        var control = view?.DoubleControl;
        // the doubling control disappears once used: it pays once per settlement
        if (view == null || control == null || !view.Node.ActiveInHierarchy || !control.ActiveSelf) return;
        int run = StoreKeys.RunDiamonds.Value;
        StoreKeys.Diamonds.Value += run;
        Display.Text(view.DiamondText, (2L * run).ToString());
        control.SetActive(false);
        view.FitCard();
        Sounds.Play(Sounds.Diamond);
    }
}
