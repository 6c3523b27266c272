using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;

namespace Tower.Game.Run.Equipment;

/// <summary>
/// One item of the run's equipment as it lies in a bag cell, a wear slot or a cell of the end-of-run
/// offer: its template, quality and level and the panels and hero it acts on. The item node's name
/// ("userEquip_" + the number of its place) is its key in the stored bag or worn set.
/// </summary>
public sealed partial class RunItem : Component
{
    /// <summary>1 to 6.</summary>
    public int Quality;
    /// <summary>The item's level: its lines grow with it.</summary>
    public int Level;
    /// <summary>The template's "name".</summary>
    public string ItemName = "";
    /// <summary>What a tap does: one of <see cref="RunItemKind"/>; item nodes keep
    /// <see cref="RunItemKind.ShowDetail"/>.</summary>
    public RunItemKind Kind = RunItemKind.ShowDetail;
    /// <summary>On a panel button: the item the panel shows.</summary>
    public RunItem? ShownItem;
    /// <summary>The template's "id".</summary>
    public int TemplateId;
    public Hero? Hero;
    /// <summary>The bottom bar of the battle screen, which holds the bag and the wear slots.</summary>
    public Node? BottomBar;
    /// <summary>On an item in its place: the item's picture (a control of the detail panel has none).</summary>
    [Bound(Unless = nameof(DetailPanel))] public Node? Picture;
    /// <summary>The template's base lines, each {"type", "num"}.</summary>
    public JsonArray BaseLines = new();
    /// <summary>The template's special lines, each {"type", "num"}.</summary>
    public JsonArray SpecialLines = new();
    /// <summary>The shared yes/no dialog.</summary>
    public Node? Dialog;
    /// <summary>The template, as the record keeps it.</summary>
    public JsonObject ItemTemplate = new();
    /// <summary>The bag's item detail panel.</summary>
    public Node? DetailPanel;
    /// <summary>Another detail panel: the end-of-run offer's, for its items; none otherwise.</summary>
    public Node? OfferDetailPanel;

    /// <summary>What a tap does, by <see cref="Kind"/>, one of <see cref="RunItemKind"/>.</summary>
    public override void OnTap()
    {
        switch (Kind)
        {
            case RunItemKind.ShowDetail: ShowDetail(); break;
            case RunItemKind.PutOn: PutOnOrTakeOff(1); break;
            case RunItemKind.SellFromBag: AskSale(1); break;
            case RunItemKind.BuyForHome: BuyForHome(); break;
            case RunItemKind.TakeOff: PutOnOrTakeOff(2); break;
            case RunItemKind.SellWorn: AskSale(2); break;
        }
    }

    /// <summary>The item's detail panel shows <paramref name="panel"/> from now on.</summary>
    public void SetDetailPanel(Node panel) => DetailPanel = panel;

    /// <summary>A base attack, defence or life line's value at this item's level and quality.</summary>
    public int BaseLineValue(int num) => ItemText.BaseLineValue(num, Level, Quality);

    /// <summary>The godly extras of a worn quality-6 item that no stat line carries: "id" 18 marks the
    /// hero's <c>zs_1307</c>["18"]; "id" 8 gives 5 energy from skills and a second off the cooldown of
    /// skill "1003". Status 1 gives them (put on, or a resumed run's worn item), 2 takes them back.
    /// The run snapshot keeps none of them, so a resumed run gives them again.</summary>
    public void ApplyGodlyExtras(int change)
    {
        var hero = Hero;
        if (hero == null || Quality != 6) return;
        int on = change == 1 ? 1 : 0;
        if (TemplateId == 18) hero.PassiveMarkers["18"] = on;
        if (TemplateId == 8)
        {
            hero.ChangeStat(HeroStat.SlashEnergy, 5, (StatChange)change);
            hero.CooldownCuts["1003"] = on;
        }
    }
}
