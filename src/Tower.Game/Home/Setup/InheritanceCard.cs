using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Saving;
using Tower.Game.Ui;

namespace Tower.Game.Home.Setup;

/// <summary>
/// An inheritance card of the run setup: a tap chooses it or lets it go. Only so many can be chosen
/// at once: one, and one more per level of public skill 24.
/// </summary>
public sealed class InheritanceCard : Component
{
    /// <summary>The inheritance's key in the talent table.</summary>
    public int InheritanceId;
    /// <summary>The card's icon, name and description.</summary>
    [Bound] public Node? Icon;
    [Bound] public Node? NameText;
    [Bound] public Node? DescribeText;
    /// <summary>The page's line that tells what the tapped card gives.</summary>
    public Node? DescriptionLine;
    /// <summary>0 = not chosen, 1 = chosen.</summary>
    public int Chosen;

    static readonly Colour UnchosenColour = new(0, 0, 0, 135 / 255f);
    static readonly Colour ChosenColour = Colour.FromBytes(239, 150, 13, 215);

    public override void OnTap()
    {
        ShowDescription();
        if (Chosen != 0)
        {
            Chosen = 0;
            if (Node.Image != null) Node.Image.Colour = UnchosenColour;
            return;
        }
        int limit = Limit();
        int count = Node.Parent?.Children.Count(c => !c.IsDestroyed && c.Get<InheritanceCard>() is { Chosen: not 0 }) ?? 0;
        if (count >= limit)
        {
            Services.Get<Toasts>()?.Show("你只能选择" + limit + "条传承");
            return;
        }
        Chosen = 1;
        if (Node.Image != null) Node.Image.Colour = ChosenColour;
    }

    /// <summary>How many inheritances a run may take: 1, plus the level of public skill 24.</summary>
    public static int Limit()
    {
        int level = Json.Int(StoreKeys.PublicSkillLevels.Read()["24"]);
        return level > 0 ? 1 + level : 1;
    }

    /// <summary>The page's description line, when it has one, tells what the tapped card gives: the
    /// cards themselves are too small to hold their whole text.</summary>
    void ShowDescription()
    {
        var line = DescriptionLine;
        if (line == null) return;
        string name = NameText?.FirstLabel()?.Text ?? "";
        string describe = DescribeText?.FirstLabel()?.Text ?? "";
        Display.Text(line, name + "：" + describe);
    }
}
