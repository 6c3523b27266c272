using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Ui;

namespace Tower.Game.Home.PublicSkills;

/// <summary>
/// A cell of the public-skill panel: one skill of the table with the level bought. A tap shows its
/// detail in the panel's detail area "BottomText" and selects it for the buy control "UpImg".
/// </summary>
public sealed class PublicSkillCell : Component
{
    public string SkillName = "";
    /// <summary>The description, "A" standing for the amount a level gives and "B" for what the
    /// levels bought give together.</summary>
    public string Description = "";
    public int MaxLevel;
    /// <summary>The amount a level gives.</summary>
    public int AmountPerLevel;
    /// <summary>Public-skill levels that must be bought, in all, before this one.</summary>
    public int LevelsRequired;
    /// <summary>The level bought; 0 when none.</summary>
    public int Level;
    /// <summary>The first level's price in diamonds.</summary>
    public int FirstPrice;
    /// <summary>The panel's parts, found when the cell is made.</summary>
    public PublicSkillView? Panel;
    /// <summary>The cell's level text.</summary>
    [Bound] public Node? LevelText;
    /// <summary>The skill's id in the table and in the stored levels.</summary>
    public string Id = "";


    public override void Awake()
    {
        for (var p = Node.Parent; p != null && Panel == null; p = p.Parent) Panel = p.Get<PublicSkillView>();
    }

    public override void OnTap() => ShowDetail();

    /// <summary>
    /// Shows the skill in the detail area: "Mz" its name and level, "Tf" the levels it needs bought,
    /// "Bs" the next level's price, "Ms" the description with "A" the amount a level gives and "B"
    /// what the levels bought give; and selects it for the buy control.
    /// </summary>
    public void ShowDetail()
    {
        var area = Panel ?? throw new InvalidOperationException("the skill cell has no detail area");
        Display.Text(area.DetailName, SkillName + "（Lv." + Level + "/" + MaxLevel + "）");
        Display.Text(area.DetailNeeds, LevelsRequired + "\r\n所需天赋");
        Display.Text(area.DetailPrice, PublicSkillPrices.Price(FirstPrice, Level) + "\r\n所需钻石");
        Display.Text(area.DetailText, Description.Replace("A", AmountPerLevel.ToString()).Replace("B", ((long)AmountPerLevel * Level).ToString()));
        area.Hint?.SetActive(false);
        area.Buy?.Select(this);
    }
}
