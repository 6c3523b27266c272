using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Saving;
using Tower.Game.Ui;

namespace Tower.Game.Run.Town;

/// <summary>A card of the mercenary camp: a tap chooses the mercenary to fight, up to the hero's
/// number of mercenaries, or leaves a chosen one behind. Choosing is free; the chosen ones join when
/// the town is left.</summary>
public sealed class CampCard : Component
{
    /// <summary>The mercenary's stored record ("lv", "exp", "event").</summary>
    public JsonObject? Record;
    /// <summary>1 when chosen.</summary>
    public int IsChosen;
    /// <summary>Name, class and an empty third line, for the card's label.</summary>
    public string CardText = "";
    public int MercenaryId;
    /// <summary>The mercenary's picture and the card's text.</summary>
    [Bound] public Node? Picture;
    [Bound] public Node? NameText;


    /// <summary>The card as chosen or not: gold with "（已选择）", or grey.</summary>
    public void Show()
    {
        bool chosen = IsChosen == 1;
        Display.Text(NameText, chosen ? CardText + "（已选择）" : CardText);
        if (Node.Image != null) Node.Image.Colour = chosen ? TownControl.ChosenColour : TownControl.LeftBehindColour;
    }

    public override void OnTap()
    {
        var record = StoreKeys.OwnedMercenaries.Read();
        string key = MercenaryId.ToString();
        if (record[key] is not JsonObject entry) return;
        if (IsChosen == 1)
        {
            entry["event"] = 0;
            IsChosen = 0;
        }
        else
        {
            int n = record.Count(kv => kv.Value is JsonObject o && Json.Int(o["event"]) == 1);
            int cap = Services.Get<Hero>()?.MercenarySlots ?? 0;
            if (n >= cap)
            {
                Services.Get<Toasts>()?.Show("你招募的佣兵最多只能有" + n + "位");
                return;
            }
            entry["event"] = 1;
            IsChosen = 1;
        }
        Record = entry;
        StoreKeys.OwnedMercenaries.Write(record);
        Show();
    }
}
