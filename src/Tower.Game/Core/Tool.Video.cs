using Tower.Engine.Nodes;
using Tower.Game.Battle.Heroes;
using Tower.Game.Home.Achievements;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;
using Tower.Game.Video;

namespace Tower.Game.Core;

/// <summary>The rewards of the rewarded videos, granted when a video has shown.</summary>
public sealed partial class Tool
{
    /// <summary>Diamonds a home video pays.</summary>
    public const int VideoMasonry = 500;
    /// <summary>The refusal when today's home videos are used up.</summary>
    public const string NoVideosLeft = "今日已用完";

    /// <summary>
    /// Grants the reward of the kind last asked for ("adtype"): 1 home diamonds, 2 the fallen hero's
    /// revival, 3 the finished run's diamonds once more. A reward whose occasion has passed (no home
    /// video left today, no hero waiting for a revival, a doubling already paid) grants nothing.
    /// </summary>
    public void adsave()
    {
        switch (StoreKeys.LastVideoKind.Value)
        {
            case 1: HomeVideo(); break;
            case 2: RevivalVideo(); break;
            case 3: DoubleVideo(); break;
        }
    }

    void HomeVideo()
    {
        var today = Runtime.Date.Today;
        if (VideoAllowance.Left(today) <= 0) { noText(NoVideosLeft); return; }
        StoreInc(StoreKeys.Diamonds, VideoMasonry);
        int left = VideoAllowance.Use(today);
        AchievementControl.ShowVideosLeft(Runtime.Screen?.Find("MyName"), left);
        Sounds.Play(Sounds.Diamond);
        noText("获得" + VideoMasonry + "钻石");
    }

    void RevivalVideo()
    {
        var data = GameScreen.Instance;
        var role = Hero.Instance;
        if (data == null || role == null || role.Ended || !data.IsHeld(GameScreen.Overlay.Revival)) return;
        role.Revive();
        StoreDec(StoreKeys.VideoRevivalsLeft, 1);
        (role.RevivalOffer ?? Runtime.Screen?.Find("AD2"))?.SetActive(false);
        // the fight goes on only when nothing else holds it
        data.Release(GameScreen.Overlay.Revival);
    }

    void DoubleVideo()
    {
        var panel = Hero.Instance?.SettlementPanel ?? Runtime.Screen?.Find("gameover");
        var control = panel?.Find("AccountGrid/AdImage");
        // the doubling control disappears once used: it pays once per settlement
        if (panel == null || control == null || !panel.ActiveInHierarchy || !control.ActiveSelf) return;
        int run = StoreKeys.RunDiamonds.Value;
        StoreInc(StoreKeys.Diamonds, run);
        Display.Text(panel.Find("AccountGrid/Account/Grid3/Text"), (2L * run).ToString());
        control.SetActive(false);
        Hero.FitSettlement(panel);
        Sounds.Play(Sounds.Diamond);
    }
}
