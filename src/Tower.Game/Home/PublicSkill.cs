using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;

namespace Tower.Game.Home;

/// <summary>
/// A cell of the public-skill panel: one skill of the table with the level bought. A tap shows its
/// detail in the panel's detail area "BottomText" and selects it for the buy control "UpImg".
/// </summary>
public sealed class PublicSkill : Component
{
    public string skillname = "";
    /// <summary>The description, "A" standing for the amount a level gives and "B" for what the
    /// levels bought give together.</summary>
    public string describe = "";
    public int max_lev;
    /// <summary>The amount a level gives.</summary>
    public int num;
    /// <summary>Public-skill levels that must be bought, in all, before this one.</summary>
    public int must;
    /// <summary>The level bought; 0 when none.</summary>
    public int level;
    /// <summary>The first level's price in diamonds.</summary>
    public int money;
    /// <summary>The panel's detail area, found when the cell is made.</summary>
    public Node? bottomText;
    /// <summary>The skill's id in the table and in the stored levels.</summary>
    public string id = "";

    public string Skillname { get => skillname; set => skillname = value; }
    public string Describe { get => describe; set => describe = value; }
    public int Max_lev { get => max_lev; set => max_lev = value; }
    public int Num { get => num; set => num = value; }
    public int Must { get => must; set => must = value; }
    public int Level { get => level; set => level = value; }
    public int Money { get => money; set => money = value; }
    public string Id { get => id; set => id = value; }

    public override void Awake()
    {
        for (var p = Node.Parent; p != null && bottomText == null; p = p.Parent) bottomText = p.Find("BottomText");
    }

    public override void OnTap() => uptext();

    /// <summary>
    /// Shows the skill in the detail area: "Mz" its name and level, "Tf" the levels it needs bought,
    /// "Bs" the next level's price, "Ms" the description with "A" the amount a level gives and "B"
    /// what the levels bought give; and selects it for the buy control.
    /// </summary>
    public void uptext()
    {
        var area = bottomText ?? throw new InvalidOperationException("the skill cell has no detail area");
        Ui.Text(area.Find("Mz"), skillname + "(Lv " + level + "/" + max_lev + ")");
        Ui.Text(area.Find("Tf"), must + "\r\n所需天赋");
        Ui.Text(area.Find("Bs"), SkillButton.Price(money, level) + "\r\n所需钻石");
        Ui.Text(area.Find("Ms"), describe.Replace("A", num.ToString()).Replace("B", ((long)num * level).ToString()));
        area.Find("Hint")?.SetActive(false);
        area.Find("UpImg")?.Get<SkillButton>()?.upSkill(this);
    }
}
