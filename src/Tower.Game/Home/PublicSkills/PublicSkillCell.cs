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
    /// <summary>The panel's detail area, found when the cell is made.</summary>
    public Node? DetailArea;
    /// <summary>The skill's id in the table and in the stored levels.</summary>
    public string Id = "";


    public override void Awake()
    {
        for (var p = Node.Parent; p != null && DetailArea == null; p = p.Parent) DetailArea = p.Find("BottomText");
    }

    public override void OnTap() => ShowDetail();

    /// <summary>
    /// Shows the skill in the detail area: "Mz" its name and level, "Tf" the levels it needs bought,
    /// "Bs" the next level's price, "Ms" the description with "A" the amount a level gives and "B"
    /// what the levels bought give; and selects it for the buy control.
    /// </summary>
    public void ShowDetail()
    {
        var area = DetailArea ?? throw new InvalidOperationException("the skill cell has no detail area");
        Display.Text(area.Find("Mz"), SkillName + "（Lv." + Level + "/" + MaxLevel + "）");
        Display.Text(area.Find("Tf"), LevelsRequired + "\r\n所需天赋");
        Display.Text(area.Find("Bs"), PublicSkillControl.Price(FirstPrice, Level) + "\r\n所需钻石");
        Display.Text(area.Find("Ms"), Description.Replace("A", AmountPerLevel.ToString()).Replace("B", ((long)AmountPerLevel * Level).ToString()));
        area.Find("Hint")?.SetActive(false);
        area.Find("UpImg")?.Get<PublicSkillControl>()?.Select(this);
    }
}
