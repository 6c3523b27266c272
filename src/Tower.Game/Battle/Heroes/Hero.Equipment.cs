using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Run.Equipment;
using Tower.Game.Saving;

namespace Tower.Game.Battle.Heroes;

/// <summary>The hero's equipment at the start of a battle screen: a resumed run's bag and worn set
/// put back from the store, and a new run's hand-over of the home equipment and the inheritances.</summary>
public sealed partial class Hero
{
    /// <summary>True once the screen's bag has made its cells (or the screen has no bag).</summary>
    bool BagReady() => LiveBag() is not { } bag || bag.PlacesMade;

    Bag? LiveBag() => Services.Get<Bag>() is { } bag && !bag.Node.IsDestroyed ? bag : null;

    /// <summary>
    /// A resumed run: a second in, once the cells exist, every item of the stored bag goes back into
    /// its cell and every worn item into its slot, at its own level, without being stored again; worn
    /// items give back the godly extras the snapshot does not keep. A record that cannot be put back is
    /// left out and logged, and the bag stores new items again afterwards whatever happened. A run
    /// closed before its hand-over was finished gets it now.
    /// </summary>
    public IEnumerable<Wait?> PutBackEquipment()
    {
        yield return Wait.Seconds(1);
        yield return Wait.Until(BagReady);
        var bag = LiveBag();
        if (bag != null) RestoreBag(bag);
        if (StoreKeys.HandOverPending.Value == 1) HandOver(bag);
        RefreshStats();
    }

    /// <summary>A new run: a second in, once the cells exist, the home equipment and the inheritances
    /// are handed over.</summary>
    public IEnumerable<Wait?> HandOverHomeEquipment()
    {
        yield return Wait.Seconds(1);
        yield return Wait.Until(BagReady);
        HandOver(LiveBag());
    }

    void RestoreBag(Bag bag)
    {
        StoreKeys.BagStoreMode.Value = 1;
        try
        {
            PutBack(bag, StoreKeys.RunBag, bag.CellList, "Grid_", worn: false);
            PutBack(bag, StoreKeys.RunWornSet, bag.Bottom?.WornSlots, "RoleGrid_", worn: true);
        }
        finally
        {
            StoreKeys.BagStoreMode.Value = 2;
        }
    }

    void PutBack(Bag bag, JsonKey key, Node? places, string prefix, bool worn)
    {
        var records = key.TryRead();
        if (records == null)
        {
            if (key.Text.Length > 0) Runtime.Log($"stored \"{key.Name}\" does not parse; none of its items are put back");
            return;
        }
        foreach (var (name, value) in records)
        {
            try
            {
                var record = ItemRecord.Parse(value);
                var place = places?.Find(prefix + Bag.NumberOf(name))
                    ?? throw new InvalidOperationException($"there is no place \"{prefix}{Bag.NumberOf(name)}\"");
                if (Bag.Holds(place)) throw new InvalidOperationException($"\"{place.Name}\" already holds an item");
                var node = bag.PlaceItem(ItemRecord.Template(record), this, ItemRecord.Quality(record), place, null,
                    ItemRecord.Level(record), ItemRecord.OwnedAtHome(record));
                if (worn) node.Get<RunItem>()?.ApplyGodlyExtras(1);
            }
            catch (Exception e) when (ItemRecord.Unfit(e))
            {
                Runtime.Log($"stored \"{key.Name}\" member \"{name}\" is not put back: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The hand-over of a new run, once: each item of the home worn set ("zbEquip") goes into the bag
    /// at its home level, then the inheritances are given. A home record that does not fit is left out
    /// and logged; the inheritances come all the same. The mark "inherit_pending" is cleared in the
    /// same frame, so a run closed at any moment gets the hand-over exactly once.
    /// </summary>
    void HandOver(Bag? bag)
    {
        var home = StoreKeys.HomeWornSet.TryRead();
        if (home == null && StoreKeys.HomeWornSet.Text.Length > 0)
            Runtime.Log("stored \"zbEquip\" does not parse; the home equipment stays at home");
        foreach (var (name, value) in home ?? new JsonObject())
        {
            try
            {
                var record = ItemRecord.Parse(value);
                if (bag == null) throw new InvalidOperationException("the screen has no bag");
                bag.Add(ItemRecord.Template(record), this, ItemRecord.Quality(record),
                    ItemRecord.HomeLevel(record), ItemRecord.OwnedAtHome(record));

            }
            catch (Exception e) when (ItemRecord.Unfit(e))
            {
                Runtime.Log($"home item \"{name}\" is not taken into the run: {e.Message}");
            }
        }
        SkillLearning?.GiveInheritances();
        StoreKeys.HandOverPending.Value = 0;
        RefreshStats();
    }
}
