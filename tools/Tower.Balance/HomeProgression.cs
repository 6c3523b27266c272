using Tower.Game.Home.PublicSkills;
using Tower.Game.Screens;

namespace Tower.Balance;

/// <summary>
/// What a steady player does at home between runs: wears the items bought (a policy that buys them),
/// then opens the public skills and, while the diamonds
/// pay for one, buys the cheapest next level that may be bought (ties: the skill first in the table);
/// nothing is ever reset. Every purchase is a tap on the skill's cell and on the buy control.
/// </summary>
static class HomeProgression
{
    public static int Spend(Player p)
    {
        var rt = p.Host.Runtime;
        p.Until("the home screen's tables", () => rt.ScreenName == "Home" && rt.Services.Get<GameScreen>()?.PublicSkillTable != null, 20);
        if (p.PolicyHome == "equip") HomeEquipPolicy.Wear(p);
        var open = rt.FindTappableByText("公共技能");
        if (open == null) return 0;
        p.Tap(open, "公共技能");
        int bought = 0;
        for (int guard = 0; guard < 500; guard++)
        {
            int diamonds = (int)p.Store.GetInt("masonry");
            int owned = (int)p.Store.GetInt("public_skill_num");
            var cells = rt.Screen!.GetAllInChildren<PublicSkillCell>().Where(c => !c.Node.IsDestroyed && c.Node.ActiveInHierarchy).ToList();
            var next = cells
                .Where(c => c.Level < c.MaxLevel && c.LevelsRequired <= owned && PublicSkillControl.Price(c.FirstPrice, c.Level) <= diamonds)
                .OrderBy(c => PublicSkillControl.Price(c.FirstPrice, c.Level))
                .FirstOrDefault();
            if (next == null) break;
            p.Tap(next.Node, "public skill " + next.Id);
            var buy = p.Shown("PublicSkill/BottomText/UpImg") ?? FindBuy(rt.Screen!);
            if (buy == null) break;
            p.Tap(buy, "升级");
            if ((int)p.Store.GetInt("masonry") >= diamonds) break;
            bought++;
        }
        var close = rt.Screen!.GetAllInChildren<PublicSkillControl>().FirstOrDefault(b => b.Kind == PublicSkillControlKind.Close && b.Node.ActiveInHierarchy);
        if (close != null) p.Tap(close.Node, "close the public skills");
        return bought;
    }

    static Tower.Engine.Nodes.Node? FindBuy(Tower.Engine.Nodes.Node screen) =>
        screen.GetAllInChildren<PublicSkillControl>().FirstOrDefault(b => b.Kind == PublicSkillControlKind.Buy && b.Node.ActiveInHierarchy)?.Node;
}
