using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Run.Town;

namespace Tower.Balance;

/// <summary>
/// The town policy: with "potions", the potion shop's attack, defence and life potions in turn while the
/// gold left after one stays over <see cref="Policy.TownReserve"/>; then (or with no buying rule that
/// applies) the town is left. The town's controls are found by their kind, as laid out on the town
/// screen (<see cref="TownControlKind"/>): the potion shop, its three potions, back to the town view, leave.
/// </summary>
static class TownPolicy
{
    const int PotionPrice = 250;

    public static void Visit(Player p)
    {
        var rt = p.Host.Runtime;
        var controls = Controls(rt.Screen);
        if (controls.Count == 0) { if (!rt.Submit()) rt.Cancel(); return; }
        int Gold() => (int)p.Store.GetInt("user_money");
        if (Policy.Named(p.PolicyName).Town == "potions")
        {
            if (!controls.Any(c => c.Kind is TownControlKind.AttackPotion or TownControlKind.DefencePotion or TownControlKind.LifePotion) && controls.FirstOrDefault(c => c.Kind == TownControlKind.PotionShop) is { } drugs)
            {
                p.Tap(drugs.Node, "the potion shop");
                controls = Controls(rt.Screen);
            }
            for (int k = 0, tries = 0; tries < 60 && Gold() >= PotionPrice + Policy.TownReserve; tries++, k++)
            {
                var buy = controls.FirstOrDefault(c => c.Kind == TownControlKind.AttackPotion + k % 3);
                if (buy == null) break;
                int before = Gold();
                p.Tap(buy.Node, "a town potion");
                if (Gold() >= before) break;
            }
            if (controls.FirstOrDefault(c => c.Kind == TownControlKind.BackToTown) is { } back && back.Node.ActiveInHierarchy) p.Tap(back.Node, "back to the town");
            controls = Controls(rt.Screen);
        }
        if (controls.FirstOrDefault(c => c.Kind == TownControlKind.LeaveTown) is { } leave) p.Tap(leave.Node, "leave the town");
        else if (!rt.Submit()) rt.Cancel();
    }

    sealed record Control(Node Node, TownControlKind Kind);

    /// <summary>The shown town controls, with their kinds.</summary>
    static List<Control> Controls(Node? screen)
    {
        var found = new List<Control>();
        if (screen == null) return found;
        void Walk(Node n)
        {
            if (!n.ActiveInHierarchy || n.IsDestroyed) return;
            foreach (var c in n.Components)
                if (c is TownControl town) found.Add(new Control(n, town.Kind));
            foreach (var child in n.Children) Walk(child);
        }
        Walk(screen);
        return found;
    }
}
