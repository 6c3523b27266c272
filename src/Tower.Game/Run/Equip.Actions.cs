using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>Putting an item on, taking it off and selling it, from the detail panel's buttons (the
/// item is <see cref="eqxs"/>). Each action stores both containers and the hero's stats in the tap's
/// frame, so the save keeps it whole or not at all.</summary>
public sealed partial class Equip
{
    /// <summary>The sale waiting for the dialog's answer: 1 from the bag, 2 a worn item.</summary>
    int _saleFrom;

    Role? Hero => role ?? eqxs?.role ?? Role.Instance;

    static Tool? Toasts => Tool.Instance;

    /// <summary>
    /// Puts the item on (1: into the first free wear slot) or takes it off (2: into the first free bag
    /// cell). A second unique item of the same kind is refused with a message. The record moves to the
    /// other container under the new place's number, the node follows, and the lines are given or taken
    /// back. With no free place nothing moves; the panel closes either way.
    /// </summary>
    public void gridOrEquip(int type)
    {
        var item = eqxs;
        var panel = equipText ?? item?.equipText;
        if (item == null || item.Node.IsDestroyed) { panel?.SetActive(false); return; }
        bool wear = type == 1;
        if (wear && item.eqjson.ContainsKey("is_translate") && WearsSameUnique(item.id))
        {
            Toasts?.noText("唯一装备只能装备一件");
            panel?.SetActive(false);
            return;
        }
        var place = FreePlace(item, wear);
        if (place != null)
        {
            var from = wear ? StoreKeys.gridEquip : StoreKeys.equip;
            var to = wear ? StoreKeys.equip : StoreKeys.gridEquip;
            var source = from.TryRead();
            var target = to.TryRead();
            if ((source == null && from.Text.Length > 0) || (target == null && to.Text.Length > 0))
            {
                // an unreadable container is left as it is rather than written over
                Toasts?.noText("装备记录无法读取，这件装备不能移动");
                panel?.SetActive(false);
                return;
            }
            source ??= new JsonObject();
            target ??= new JsonObject();
            string key = "userEquip_" + EquipList.NumberOf(place.Name);
            var record = source[item.Node.Name] is { } stored ? stored.DeepClone()
                : Json.Text(EquipRecord.Make(item.eqjson, item.quality, 0, item.level));
            source.Remove(item.Node.Name);
            target[key] = record;
            from.Write(source);
            to.Write(target);
            item.Node.SetParent(place);
            item.Node.Name = key;
            item.Node.Position = place.Position;
            item.updateRoleAttribute(type);
        }
        panel?.SetActive(false);
        Hero?.getAttribute();
    }

    /// <summary>Whether the worn set already holds a unique item of that template "id".</summary>
    static bool WearsSameUnique(int id)
    {
        foreach (var (_, value) in StoreKeys.equip.TryRead() ?? new JsonObject())
        {
            try
            {
                var template = EquipRecord.Template(EquipRecord.Parse(value));
                if (Json.Int(template["id"]) == id) return true;
            }
            catch (Exception e) when (EquipRecord.Unfit(e)) { }
        }
        return false;
    }

    /// <summary>The first wear slot (up to the hero's number of them) or bag cell with no item.</summary>
    Node? FreePlace(Equip item, bool wear)
    {
        var bottom = item.bottom ?? this.bottom ?? EquipList.Instance?.bottom;
        if (wear)
        {
            var slots = bottom?.Find("RoleEquip");
            int count = (item.role ?? Hero)?.role_equip ?? 0;
            for (int p = 1; p <= count; p++)
                if (slots?.Find("RoleGrid_" + p) is { } slot && !EquipList.Holds(slot)) return slot;
            return null;
        }
        var cells = bottom?.Find("EquipList");
        for (int p = 1; p <= EquipList.Cells; p++)
            if (cells?.Find("Grid_" + p) is { } cell && !EquipList.Holds(cell)) return cell;
        return null;
    }

    /// <summary>
    /// Gives (1) or takes back (2) the item's lines on the hero, each stored: base lines then special
    /// lines, by their types; a quality-6 item's godly extras too. Lines of unknown types do nothing.
    /// </summary>
    public void updateRoleAttribute(int type)
    {
        var hero = role ?? Role.Instance;
        if (hero == null) return;
        role = hero;
        int q = ItemText.QualityBonus(quality);
        foreach (var line in foundation)
        {
            int num = Json.Int(line?["num"]);
            switch (Json.Int(line?["type"]))
            {
                case 1: hero.saveStat(1, getnum(num), type); break;
                case 2: hero.saveStat(2, getnum(num), type); break;
                case 3: hero.saveStat(3, getnum(num), type); break;
                case 4: hero.saveStat(4, num + q, type); break;
                case 5: hero.saveStat(7, num + q, type); break;
                case 6: hero.saveStat(5, num + q, type); break;
                case 7: hero.saveStat(6, num, type); break;
            }
        }
        foreach (var line in special)
        {
            int v = Json.Int(line?["num"]) + q;
            switch (Json.Int(line?["type"]))
            {
                case 1: hero.saveStat(8, v, type); break;
                case 2: hero.saveStat(9, v, type); break;
                case 3: hero.saveStat(10, v, type); break;
                case 4: hero.saveStat(11, v, type); break;
                case 5: hero.saveStat(15, v, type); break;
                case 6: hero.saveStat(16, v, type); break;
                case 7: hero.saveStat(17, v * 5, type); break;
            }
        }
        godlyExtras(type);
        hero.getAttribute();
    }

    /// <summary>The gold an item sells for: its record's quality × (the template's "money" + its
    /// record's "level" × 5).</summary>
    public static int SalePrice(JsonObject record)
    {
        var template = EquipRecord.Template(record);
        long price = (long)EquipRecord.Quality(record) * (Json.Int(template["money"]) + Json.Int(record["level"]) * 5L);
        return (int)Math.Clamp(price, 0, int.MaxValue);
    }

    /// <summary>Asks in the shared dialog whether to sell the item (1 from the bag, 2 worn) for its
    /// price in gold; the answer comes back to <see cref="sell"/>.</summary>
    public void sellMoney(int type)
    {
        var item = eqxs;
        if (item == null || item.Node.IsDestroyed) return;
        var record = SaleRecord(item, type);
        if (record == null)
        {
            Toasts?.noText("这件装备无法出售");
            (equipText ?? item.equipText)?.SetActive(false);
            return;
        }
        var dialog = Scenes ?? AttData.Instance?.Scenes ?? Runtime.Screen?.Find("Scenes")
            ?? throw new InvalidOperationException("the battle screen has no yes/no dialog");
        _saleFrom = type;
        dialog.SetActive(true);
        SceneButton.ShowWayBack(dialog, false);
        Ui.Text(dialog.Find("ScenesGrid/ScenesText"), "是否出售获得" + SalePrice(record) + "金币");
        foreach (var (path, answer) in new[] { ("ScenesGrid/ScenensButtonLeft", 1), ("ScenesGrid/ScenensButtonRight", 0) })
            if (dialog.Find(path)?.Get<SceneButton>() is { } button)
            {
                button.status = DialogKind.ItemSale;
                button.type = answer;
                button.delTransform = Node;
            }
    }

    /// <summary>The item's record in the bag (1) or the worn set (2); null when it is not there or
    /// does not read.</summary>
    static JsonObject? SaleRecord(Equip item, int type)
    {
        var container = (type == 1 ? StoreKeys.gridEquip : StoreKeys.equip).TryRead();
        if (container?[item.Node.Name] is not { } value) return null;
        try
        {
            var record = EquipRecord.Parse(value);
            SalePrice(record);
            return record;
        }
        catch (Exception e) when (EquipRecord.Unfit(e)) { return null; }
    }

    /// <summary>The sale dialog's answer (1 yes): a worn item gives its lines back first, then the
    /// gold is paid, the record removed and the item destroyed; the detail closes.</summary>
    public void sell(int answer)
    {
        int type = _saleFrom;
        _saleFrom = 0;
        var item = eqxs;
        if (answer != 1 || type == 0 || item == null || item.Node.IsDestroyed) return;
        var record = SaleRecord(item, type);
        if (record == null) return;
        if (type == 2) item.updateRoleAttribute(2);
        StoreKeys.user_money.Value = (int)Math.Min(int.MaxValue, (long)StoreKeys.user_money.Value + SalePrice(record));
        Ui.Text(Runtime.Screen?.Find("Top/Gold/Text"), StoreKeys.user_money.Value.ToString());
        var key = type == 1 ? StoreKeys.gridEquip : StoreKeys.equip;
        var container = key.TryRead() ?? new JsonObject();
        container.Remove(item.Node.Name);
        key.Write(container);
        Runtime.Destroy(item.Node);
        (equipText ?? item.equipText)?.SetActive(false);
        Hero?.getAttribute();
    }
}
