using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Motion;
using Tower.Game.Content;
using Tower.Game.Run.Floors;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Run.Equipment;

/// <summary>The drop of a defeated enemy: the chance, the quality, the template, the unique rule and
/// the automatic selling of weak items.</summary>
public sealed partial class Bag
{
    /// <summary>
    /// The drop after a defeat, by the enemy's kind. Draws in this order: a in [1, 10000); an ordinary enemy drops only when
    /// a − 100 × the hero's drop luck ≤ 200, then b in [1, 3000) from the ordinary list "1"; a boss
    /// always drops, b in [1, 500), then c in [1, 100) picks the better list "2" for an event boss or when
    /// c ≤ 10; last the template's index. A table or a stored record that does not fit throws: the
    /// defeat logs it and goes on without the drop.
    /// </summary>
    public void DropItem(Hero hero, EnemyKind enemyKind)
    {
        if (ItemDrops.Roll(Random, enemyKind, hero.ItemDropLuck) is not { } roll) return;
        var (list, quality) = roll;

        var table = (ItemTable ??= Services.Get<GameScreen>()?.ItemTable) ?? throw new InvalidOperationException("Equip.json is not loaded");
        var templates = list == EquipTable.Rare ? table.Rare : table.Ordinary;
        if (templates.Count == 0)
            throw new FormatException($"Equip.json has no templates in list \"{list}\"");
        var template = templates[ItemDrops.PickTemplate(Random, templates.Count)]?.Record
            ?? throw new FormatException($"an element of Equip.json list \"{list}\" is not a template");
        var drop = new ItemTemplateRecord(template);
        foreach (var member in new[] { EquipTable.Id, EquipTable.Price, EquipTable.MinQuality, EquipTable.MaxQuality })
            if (template[member] is null)
                throw new FormatException($"equipment template \"{drop.Name}\" of list \"{list}\" has no \"{member}\"");

        quality = ItemDrops.Bounded(quality, drop.MinQuality, drop.MaxQuality);

        if (drop.IsUnique && HoldsUnique(drop.Id)) return;

        if (ItemDrops.SoldAtOnce(quality, SellingLimit()))
        {
            RunProgress.EarnGold(ItemDrops.SalePrice(quality, drop.Price, CurrentItemLevel()));
            Sounds.Play(Sounds.Gold);
            ShowGold();
            return;
        }
        if (Add(template, hero, quality, 0, 0) != null)
        {
            Sounds.Found(quality);
            Services.Get<BattleMotion>()?.ItemFlies(QualityColour(quality, Tower.Engine.Nodes.Colour.White));
        }
    }

    /// <summary>Whether the bag or the worn set already holds a unique item of that template "id".</summary>
    static bool HoldsUnique(int id)
    {
        foreach (var key in new[] { StoreKeys.RunBag, StoreKeys.RunWornSet })
            foreach (var (name, value) in key.Read())
            {
                JsonObject record;
                try { record = ItemRecord.Parse(value); }
                catch (FormatException) { throw new FormatException($"stored \"{key.Name}\" member \"{name}\" is not an item record"); }
                var t = new ItemTemplateRecord(ItemRecord.Template(record));
                if (t.IsUnique && t.Id == id) return true;

            }
        return false;
    }

    /// <summary>The automatic selling of the run menu: the "num" of the stored "system" member "equip"
    /// while it is switched on ("isopen" 1), else null. Items up to that number + 1 in quality are sold.</summary>
    static int? SellingLimit()
    {
        var system = StoreKeys.RunMenuSwitches.TryRead();
        if (system == null) return null;
        var setting = Json.ParseObject(Json.Str(system["equip"]));
        if (setting == null) return null;
        return Json.Int(setting["isopen"]) == 1 ? Json.Int(setting["num"]) : null;
    }

    /// <summary>The run's gold, shown at once in the top bar (and the town's).</summary>
    void ShowGold()
    {
        Hero?.Enemy?.FloorController?.ShowRunNumbers();
    }

    /// <summary>
    /// The items the end-of-run offer lists: every record of the bag, then of the worn set, that was
    /// found in this run ("ispay" 0), in stored order. A record that does not parse is left out and logged.
    /// </summary>
    public static List<JsonObject> FoundItems(Action<string> log)
    {
        var found = new List<JsonObject>();
        foreach (var key in new[] { StoreKeys.RunBag, StoreKeys.RunWornSet })
        {
            var records = key.TryRead();
            if (records == null)
            {
                if (key.Text.Length > 0) log($"stored \"{key.Name}\" does not parse; its items are not offered");
                continue;
            }
            foreach (var (name, value) in records)
            {
                try
                {
                    var record = ItemRecord.Parse(value);
                    ItemRecord.Template(record);
                    if (ItemRecord.OwnedAtHome(record) == 0) found.Add(record);
                }
                catch (Exception e) when (ItemRecord.Unfit(e))
                {
                    log($"stored \"{key.Name}\" member \"{name}\" is left out of the offer: {e.Message}");
                }
            }
        }
        return found;
    }
}
