using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle.Heroes;
using Tower.Game.Content;
using Tower.Game.Run.Events;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Equipment;

/// <summary>Putting an item on, taking it off and selling it, from the detail panel's buttons (the
/// item is <see cref="ShownItem"/>). Each action stores both containers and the hero's stats in the tap's
/// frame, so the save keeps it whole or not at all.</summary>
public sealed partial class RunItem
{
    /// <summary>The sale waiting for the dialog's answer: 1 from the bag, 2 a worn item.</summary>
    int _saleFrom;

    Hero? CurrentHero => Hero ?? ShownItem?.Hero ?? Services.Get<Hero>();


    /// <summary>
    /// Puts the item on (1: into the first free wear slot) or takes it off (2: into the first free bag
    /// cell). A second unique item of the same kind is refused with a message. The record moves to the
    /// other container under the new place's number, the node follows, and the lines are given or taken
    /// back. With no free place nothing moves; the panel closes either way.
    /// </summary>
    public void PutOnOrTakeOff(int action)
    {
        var item = ShownItem;
        var panel = DetailPanel ?? item?.DetailPanel;
        if (item == null || item.Node.IsDestroyed) { panel?.SetActive(false); return; }
        bool wear = action == 1;
        if (wear && new ItemTemplateRecord(item.ItemTemplate).IsUnique && WearsSameUnique(item.TemplateId))
        {
            Services.Get<Toasts>()?.Show("唯一装备只能装备一件");
            panel?.SetActive(false);
            return;
        }
        var place = FreePlace(item, wear);
        if (place != null)
        {
            var from = wear ? StoreKeys.RunBag : StoreKeys.RunWornSet;
            var to = wear ? StoreKeys.RunWornSet : StoreKeys.RunBag;
            var source = from.TryRead();
            var target = to.TryRead();
            if ((source == null && from.Text.Length > 0) || (target == null && to.Text.Length > 0))
            {
                // an unreadable container is left as it is rather than written over
                Services.Get<Toasts>()?.Show("装备记录无法读取，这件装备不能移动");
                panel?.SetActive(false);
                return;
            }
            source ??= new JsonObject();
            target ??= new JsonObject();
            string key = "userEquip_" + Bag.NumberOf(place.Name);
            var record = source[item.Node.Name] is { } stored ? stored.DeepClone()
                : Json.Text(ItemRecord.Make(item.ItemTemplate, item.Quality, 0, item.Level));
            source.Remove(item.Node.Name);
            target[key] = record;
            from.Write(source);
            to.Write(target);
            item.Node.SetParent(place);
            item.Node.Name = key;
            item.Node.Position = place.Position;
            item.ApplyToHero(action);
        }
        panel?.SetActive(false);
        CurrentHero?.RefreshStats();
    }

    /// <summary>Whether the worn set already holds a unique item of that template "id".</summary>
    static bool WearsSameUnique(int id)
    {
        foreach (var (_, value) in StoreKeys.RunWornSet.TryRead() ?? new JsonObject())
        {
            try
            {
                var template = ItemRecord.Template(ItemRecord.Parse(value));
                if (new ItemTemplateRecord(template).Id == id) return true;
            }
            catch (Exception e) when (ItemRecord.Unfit(e)) { }
        }
        return false;
    }

    /// <summary>The first wear slot (up to the hero's number of them) or bag cell with no item.</summary>
    Node? FreePlace(RunItem item, bool wear)
    {
        var bottom = BottomBarView.Of(item.BottomBar ?? this.BottomBar ?? Services.Get<Bag>()?.BottomBar);
        if (wear)
        {
            var slots = bottom?.WornSlots;
            int count = (item.Hero ?? CurrentHero)?.ExtraWornSlots ?? 0;
            for (int p = 1; p <= count; p++)
                if (slots?.Find("RoleGrid_" + p) is { } slot && !Bag.Holds(slot)) return slot;
            return null;
        }
        var cells = bottom?.BagCells;
        for (int p = 1; p <= Bag.Cells; p++)
            if (cells?.Find("Grid_" + p) is { } cell && !Bag.Holds(cell)) return cell;
        return null;
    }

    /// <summary>
    /// Gives (1) or takes back (2) the item's lines on the hero, each stored: base lines then special
    /// lines, by their types; a quality-6 item's godly extras too. Lines of unknown types do nothing.
    /// </summary>
    public void ApplyToHero(int change)
    {
        var hero = Hero ?? Services.Get<Hero>();
        if (hero == null) return;
        Hero = hero;
        int q = ItemText.QualityBonus(Quality);
        var direction = (StatChange)change;
        foreach (var entry in BaseLines)
        {
            var line = new ItemLineRecord(entry);
            int num = line.Num;
            switch (line.Type)
            {
                case 1: hero.ChangeStat(HeroStat.Attack, BaseLineValue(num), direction); break;
                case 2: hero.ChangeStat(HeroStat.Defence, BaseLineValue(num), direction); break;
                case 3: hero.ChangeStat(HeroStat.MaxLife, BaseLineValue(num), direction); break;
                case 4: hero.ChangeStat(HeroStat.BlockChance, num + q, direction); break;
                case 5: hero.ChangeStat(HeroStat.DodgeChance, num + q, direction); break;
                case 6: hero.ChangeStat(HeroStat.CriticalChance, num + q, direction); break;
                case 7: hero.ChangeStat(HeroStat.CriticalDamage, num, direction); break;
            }
        }
        foreach (var entry in SpecialLines)
        {
            var line = new ItemLineRecord(entry);
            int v = line.Num + q;
            switch (line.Type)
            {
                case 1: hero.ChangeStat(HeroStat.ItemDropLuck, v, direction); break;
                case 2: hero.ChangeStat(HeroStat.DamageReductionPercent, v, direction); break;
                case 3: hero.ChangeStat(HeroStat.DamageBonusPercent, v, direction); break;
                case 4: hero.ChangeStat(HeroStat.AttackSpeedBonus, v, direction); break;
                case 5: hero.ChangeStat(HeroStat.AttackPerTenthFloor, v, direction); break;
                case 6: hero.ChangeStat(HeroStat.DefencePerTenthFloor, v, direction); break;
                case 7: hero.ChangeStat(HeroStat.MaxLifePerTenthFloor, v * 5, direction); break;
            }
        }
        ApplyGodlyExtras(change);
        hero.RefreshStats();
    }

    /// <summary>The gold an item sells for: its record's quality × (the template's "money" + its
    /// record's "level" × 5).</summary>
    public static int SalePrice(JsonObject record)
    {
        var template = ItemRecord.Template(record);
        long price = (long)ItemRecord.Quality(record) * (new ItemTemplateRecord(template).Price + ItemRecord.HomeLevel(record) * 5L);

        return (int)Math.Clamp(price, 0, int.MaxValue);
    }

    /// <summary>Asks in the shared dialog whether to sell the item (1 from the bag, 2 worn) for its
    /// price in gold; the answer comes back to <see cref="AnswerSale"/>.</summary>
    public void AskSale(int origin)
    {
        var item = ShownItem;
        if (item == null || item.Node.IsDestroyed) return;
        var record = SaleRecord(item, origin);
        if (record == null)
        {
            Services.Get<Toasts>()?.Show("这件装备无法出售");
            (DetailPanel ?? item.DetailPanel)?.SetActive(false);
            return;
        }
        var dialog = Dialog ?? Services.Get<GameScreen>()?.Dialog
            ?? throw new InvalidOperationException("the battle screen has no yes/no dialog");
        _saleFrom = origin;
        dialog.SetActive(true);
        DialogButton.ShowWayBack(dialog, false);
        var view = DialogView.Of(dialog);
        Display.Text(view?.Question, "出售可获得" + SalePrice(record) + "金币，是否出售？");
        foreach (var (control, answer) in new[] { (view?.Yes, 1), (view?.No, 0) })
            if (control is { } button)
            {
                button.Kind = DialogKind.ItemSale;
                button.Answer = answer;
                button.Opener = Node;
            }
    }

    /// <summary>The item's record in the bag (1) or the worn set (2); null when it is not there or
    /// does not read.</summary>
    static JsonObject? SaleRecord(RunItem item, int type)
    {
        var container = (type == 1 ? StoreKeys.RunBag : StoreKeys.RunWornSet).TryRead();
        if (container?[item.Node.Name] is not { } value) return null;
        try
        {
            var record = ItemRecord.Parse(value);
            SalePrice(record);
            return record;
        }
        catch (Exception e) when (ItemRecord.Unfit(e)) { return null; }
    }

    /// <summary>The sale dialog's answer (1 yes): a worn item gives its lines back first, then the
    /// gold is paid, the record removed and the item destroyed; the detail closes.</summary>
    public void AnswerSale(int answer)
    {
        int type = _saleFrom;
        _saleFrom = 0;
        var item = ShownItem;
        if (answer != 1 || type == 0 || item == null || item.Node.IsDestroyed) return;
        var record = SaleRecord(item, type);
        if (record == null) return;
        if (type == 2) item.ApplyToHero(2);
        RunProgress.SellFor(SalePrice(record));
        Display.Text(CurrentHero?.Enemy?.FloorController?.GoldText, StoreKeys.RunGold.Value.ToString());
        var key = type == 1 ? StoreKeys.RunBag : StoreKeys.RunWornSet;
        var container = key.TryRead() ?? new JsonObject();
        container.Remove(item.Node.Name);
        key.Write(container);
        Runtime.Destroy(item.Node);
        (DetailPanel ?? item.DetailPanel)?.SetActive(false);
        CurrentHero?.RefreshStats();
    }
}
