using Tower.Engine.Nodes;
using Tower.Game.Run.Talents;

namespace Tower.Balance;

/// <summary>
/// Talent levels bought with the run's gold, as a careful player does: whenever the gold pays for one
/// (100) and the talent level is under <see cref="Cap"/>, through the hero's talent panel: 天赋, 天赋等级,
/// the level box and its buy control, as many times as the gold allows, then every panel closed again.
/// Gold spent here is gold the town does not get.
/// </summary>
static class TalentPolicy
{
    public const int Cap = 60;

    public static void Buy(Player p)
    {
        var rt = p.Host.Runtime;
        int Gold() => (int)p.Store.GetInt("user_money");
        int Level() => (int)p.Store.GetInt("talent_level");
        if (Gold() < TalentLevelControl.LevelPrice || Level() >= Cap || rt.Screen == null) return;
        var open = Shown(rt.Screen, TalentControlKind.OpenPanel);
        if (open == null) return;
        p.Tap(open.Node, "天赋");
        if (Shown(rt.Screen, TalentControlKind.LevelPanel) is { } levels) p.Tap(levels.Node, "天赋等级");
        if (Shown(rt.Screen, TalentLevelControlKind.OpenLevelBox) is { } box) p.Tap(box.Node, "the level box");
        while (Gold() >= TalentLevelControl.LevelPrice && Level() < Cap && Shown(rt.Screen, TalentLevelControlKind.BuyLevel) is { } buy)
        {
            int before = Gold();
            p.Tap(buy.Node, "a talent level");
            if (Gold() >= before) break;
        }
        if (Shown(rt.Screen, TalentLevelControlKind.CloseLevelBox) is { } closeBox) p.Tap(closeBox.Node, "close the level box");
        if (Shown(rt.Screen, TalentLevelControlKind.ClosePanel) is { } closeLevels) p.Tap(closeLevels.Node, "close the talent levels");
        if (Shown(rt.Screen, TalentControlKind.ClosePanel) is { } closePanel) p.Tap(closePanel.Node, "close the talent panel");
    }

    static TalentControl? Shown(Node screen, TalentControlKind kind) => Shown<TalentControl>(screen, c => c.Kind == kind);

    static TalentLevelControl? Shown(Node screen, TalentLevelControlKind kind) => Shown<TalentLevelControl>(screen, c => c.Kind == kind);

    static T? Shown<T>(Node screen, Func<T, bool> ofKind) where T : Tower.Engine.Runtime.Component =>
        screen.GetAllInChildren<T>().FirstOrDefault(c => c.Node.ActiveInHierarchy && !c.Node.IsDestroyed && ofKind(c));
}
