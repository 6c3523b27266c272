using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Ui;

namespace Tower.Game.Run.Equipment;

/// <summary>Buying one item of the finished run for the home collection.</summary>
public sealed partial class RunItem
{
    /// <summary>The home collection's places: a purchase past them would have nowhere to lie.</summary>
    public const int HomeCells = 36;

    /// <summary>
    /// The diamonds an offered item costs: V from the template's "masonry" ÷ 2 raised by a tenth
    /// max(1, level − 1) times, A from "masonry" raised by a half max(1, quality) times; A + V (integer
    /// steps). "masonry" 100 at quality 1 and level 1 gives 150 + 55 = 205.
    /// </summary>
    public static int DiamondPrice(JsonObject template, int quality, int level)
    {
        long masonry = Math.Max(0, new ItemTemplateRecord(template).Diamonds);

        long v = masonry / 2, a = masonry;
        for (int i = 0; i < Math.Max(1, level - 1) && v < int.MaxValue; i++) v += v * 10 / 100;
        for (int i = 0; i < Math.Max(1, quality) && a < int.MaxValue; i++) a += a * 50 / 100;
        return (int)Math.Min(int.MaxValue, a + v);
    }

    /// <summary>
    /// Buys the item the panel shows for home: refused with a message when the diamonds are too few or
    /// the home collection is full; otherwise the diamonds are paid, the record joins "PayEquip" at
    /// level 1, and home loads two seconds later. The offer is for one item: after a purchase it takes
    /// no more taps.
    /// </summary>
    public void BuyForHome()
    {
        var bag = Services.Get<Bag>();
        var item = ShownItem;
        if (item == null || bag is { OfferBought: true }) return;
        int price = DiamondPrice(item.ItemTemplate, item.Quality, item.Level);
        int diamonds = StoreKeys.Diamonds.Value;
        if (diamonds < price)
        {
            Services.Get<Toasts>()?.Show("购买需要" + price + "钻石，你当前只有" + diamonds + "钻石");
            return;
        }
        var home = StoreKeys.HomeCollection.TryRead();
        if (home == null && StoreKeys.HomeCollection.Text.Length > 0)
        {
            Services.Get<Toasts>()?.Show("家中装备记录无法读取，暂时不能购买");
            return;
        }
        home ??= new JsonObject();
        if (home.Count >= HomeCells)
        {
            Services.Get<Toasts>()?.Show("家中装备已满，请先出售");
            return;
        }
        StoreKeys.Diamonds.Value = diamonds - price;
        string key = home.Count.ToString();
        // a hand-written collection may skip numbers: the new record never overwrites one
        for (int n = home.Count; home.ContainsKey(key); n++) key = n.ToString();
        home[key] = Json.Text(new JsonObject
        {
            ["eqjson"] = item.ItemTemplate.DeepClone(),
            ["quality"] = item.Quality,
            ["level"] = 1,
            ["ispay"] = 1,
            ["masonry"] = price,
        });
        StoreKeys.HomeCollection.Write(home);
        if (bag != null) bag.OfferBought = true;
        Services.Get<Toasts>()?.Show("购买成功，即将返回首页，请到装备设置里选择初始装备");
        StartSequence(ReturnHome());
    }

    /// <summary>Two seconds on, the home screen.</summary>
    public IEnumerable<Wait?> ReturnHome()
    {
        yield return Wait.Seconds(2);
        Runtime.LoadScreen("Home");
    }
}
