using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>A card of the mercenary camp: a tap chooses the mercenary to fight, up to the hero's
/// number of mercenaries, or leaves a chosen one behind. Choosing is free; the chosen ones join when
/// the town is left.</summary>
public sealed class ShopMercenary : Component
{
    /// <summary>The mercenary's stored record ("lv", "exp", "event").</summary>
    public JsonObject? mer;
    /// <summary>1 when chosen.</summary>
    public int is_event;
    /// <summary>Name, class and an empty third line, for the card's label.</summary>
    public string merName = "";
    public int id;

    public JsonObject? Mer { get => mer; set => mer = value; }
    public int Is_event { get => is_event; set => is_event = value; }
    public string MerName { get => merName; set => merName = value; }
    public int Id { get => id; set => id = value; }

    /// <summary>The card as chosen or not: gold with "(已选择)", or grey.</summary>
    public void Show()
    {
        bool chosen = is_event == 1;
        Ui.Text(Node.Find("Name"), chosen ? merName + "(已选择)" : merName);
        if (Node.Image != null) Node.Image.Colour = chosen ? Shop.Chosen : Shop.LeftBehind;
    }

    public override void OnTap()
    {
        var record = StoreKeys.mercenary.Read();
        string key = id.ToString();
        if (record[key] is not JsonObject entry) return;
        if (is_event == 1)
        {
            entry["event"] = 0;
            is_event = 0;
        }
        else
        {
            int n = record.Count(kv => kv.Value is JsonObject o && Json.Int(o["event"]) == 1);
            int cap = Role.Instance?.mercenary_num ?? 0;
            if (n >= cap)
            {
                Tool.Instance?.noText("您招募的佣兵最多只能拥有" + n + "位");
                return;
            }
            entry["event"] = 1;
            is_event = 1;
        }
        mer = entry;
        StoreKeys.mercenary.Write(record);
        Show();
    }
}
