using Tower.Engine.Nodes;
using Tower.Game.Home.Equipment;
using Tower.Game.Run.Equipment;

namespace Tower.Balance;

/// <summary>
/// Home equipment, for a policy whose <c>Home</c> is "equip": at the end of a run the one-item offer
/// buys the dearest item the run found whose price is at most half the diamonds owned (the other half
/// stays for public skills), and at home every bought item is worn while the worn set has a free slot.
/// Every step is a tap: the offer's yes, the item, 购买; 家园装备, the item, 装备.
/// </summary>
static class HomeEquipPolicy
{
    /// <summary>At the settlement's offer: true when an item was bought (home then opens by itself).</summary>
    public static bool Buy(Player p)
    {
        var rt = p.Host.Runtime;
        int diamonds = (int)p.Store.GetInt("masonry");
        var found = Bag.FoundItems(rt.Log);
        int pick = -1, best = -1;
        for (int i = 0; i < found.Count; i++)
        {
            int price = RunItem.DiamondPrice(ItemRecord.Template(found[i]), ItemRecord.Quality(found[i]), ItemRecord.Level(found[i]));
            if (2 * price <= diamonds && price > best) (pick, best) = (i, price);
        }
        if (pick < 0 || Tower.Engine.Data.Json.ParseObject(p.Store.GetString("PayEquip")) is { Count: >= RunItem.HomeCells }) return false;
        p.Tap(p.Shown("gameover/EquipPay/ScenesGrid/ScenensButtonLeft"), "the offer's yes");
        var item = p.Shown("gameover/AddEquip/Grids/Grid_" + (pick + 1))?.GetInChildren<RunItem>()?.Node;
        if (item == null) return false;
        p.Tap(item, "the offered item");
        p.Tap(rt.FindTappableByText("购买"), "购买");
        return true;
    }

    /// <summary>At home: wears the collection's items, first to last, into the free slots. Returns how
    /// many were put on.</summary>
    public static int Wear(Player p)
    {
        var rt = p.Host.Runtime;
        if (Tower.Engine.Data.Json.ParseObject(p.Store.GetString("PayEquip")) is not { Count: > 0 }) return 0;
        var open = rt.Screen?.GetAllInChildren<HomeEquipmentControl>().FirstOrDefault(b => b.Kind == HomeEquipmentControlKind.Open && b.Node.ActiveInHierarchy);
        if (open == null) return 0;
        p.Tap(open.Node, "家园装备");
        int worn = 0;
        for (int guard = 0; guard < 40; guard++)
        {
            var panel = open.EquipmentPanel ?? rt.Screen;
            var next = panel?.Find("Grids")?.GetAllInChildren<HomeItem>().FirstOrDefault(h => h.Kind == HomeItemKind.Item && h.Node.ActiveInHierarchy && !h.Node.IsDestroyed);
            if (next == null) break;
            string before = p.Store.GetString("zbEquip");
            p.Tap(next.Node, "a home item");
            var wear = rt.Screen!.GetAllInChildren<HomeItem>().FirstOrDefault(h => h.Kind == HomeItemKind.Equip && h.Node.ActiveInHierarchy);
            if (wear == null) break;
            p.Tap(wear.Node, "装备");
            if (p.Store.GetString("zbEquip") == before) break;
            worn++;
        }
        // whatever detail is still open, then the panel
        if (rt.Screen!.GetAllInChildren<HomeItem>().FirstOrDefault(h => h.Kind == HomeItemKind.Close && h.Node.ActiveInHierarchy) is { } closeUp) p.Tap(closeUp.Node, "close the detail");
        if (rt.Screen!.GetAllInChildren<HomeEquipmentControl>().FirstOrDefault(b => b.Kind == HomeEquipmentControlKind.Close && b.Node.ActiveInHierarchy) is { } close) p.Tap(close.Node, "close the home equipment");
        return worn;
    }
}
