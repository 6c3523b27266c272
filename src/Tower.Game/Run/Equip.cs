using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;

namespace Tower.Game.Run;

/// <summary>
/// One item of the run's equipment as it lies in a bag cell, a wear slot or a cell of the end-of-run
/// offer: its template, quality and level and the panels and hero it acts on. The item node's name
/// ("userEquip_" + the number of its place) is its key in the stored bag or worn set.
/// </summary>
public sealed partial class Equip : Component
{
    /// <summary>1 to 6.</summary>
    public int quality;
    /// <summary>The item's level: its lines grow with it.</summary>
    public int level;
    /// <summary>The template's "name".</summary>
    public string eqname = "";
    /// <summary>What a tap does: one of <see cref="EquipKind"/>; item nodes keep
    /// <see cref="EquipKind.ShowDetail"/>.</summary>
    public int type = EquipKind.ShowDetail;
    /// <summary>On a panel button: the item the panel shows.</summary>
    public Equip? eqxs;
    /// <summary>The template's "id".</summary>
    public int id;
    public Role? role;
    /// <summary>The bottom bar of the battle screen, which holds the bag and the wear slots.</summary>
    public Node? bottom;
    /// <summary>The template's base lines, each {"type", "num"}.</summary>
    public JsonArray foundation = new();
    /// <summary>The template's special lines, each {"type", "num"}.</summary>
    public JsonArray special = new();
    /// <summary>The shared yes/no dialog.</summary>
    public Node? Scenes;
    /// <summary>The template, as the record keeps it.</summary>
    public JsonObject eqjson = new();
    /// <summary>The bag's item detail panel.</summary>
    public Node? equipText;
    /// <summary>Another detail panel: the end-of-run offer's, for its items; none otherwise.</summary>
    public Node? equipText2;

    /// <summary>What a tap does, by <see cref="type"/>, one of <see cref="EquipKind"/>.</summary>
    public override void OnTap()
    {
        switch (type)
        {
            case EquipKind.ShowDetail: displayEquip(); break;
            case EquipKind.PutOn: gridOrEquip(1); break;
            case EquipKind.SellFromBag: sellMoney(1); break;
            case EquipKind.BuyForHome: payEquip(); break;
            case EquipKind.TakeOff: gridOrEquip(2); break;
            case EquipKind.SellWorn: sellMoney(2); break;
        }
    }

    /// <summary>The item's detail panel shows <paramref name="eq"/> from now on.</summary>
    public void getText(Node eq) => equipText = eq;

    /// <summary>A base attack, defence or life line's value at this item's level and quality.</summary>
    public int getnum(int num) => ItemText.Value(num, level, quality);

    /// <summary>The godly extras of a worn quality-6 item that no stat line carries: "id" 18 marks the
    /// hero's <c>zs_1307</c>["18"]; "id" 8 gives 5 energy from skills and a second off the cooldown of
    /// skill "1003". Status 1 gives them (put on, or a resumed run's worn item), 2 takes them back.
    /// The run snapshot keeps none of them, so a resumed run gives them again.</summary>
    public void godlyExtras(int status)
    {
        var hero = role;
        if (hero == null || quality != 6) return;
        int on = status == 1 ? 1 : 0;
        if (id == 18) hero.zs_1307["18"] = on;
        if (id == 8)
        {
            hero.saveStat(18, 5, status);
            hero.buff_time["1003"] = on;
        }
    }
}
