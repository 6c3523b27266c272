using Tower.Engine.Data;
using Tower.Game.Content;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Statuses;

public sealed partial class TimedStatus : IHoverHelp
{
    /// <summary>The status's skill and what it does; whom it is on.</summary>
    public (string Title, string Body)? HoverHelp()
    {
        if (SkillRecord == null) return null;
        string on = Side == StatusSide.Enemy ? "敌人身上的状态" : "英雄身上的状态";
        return (Skill.Name, on + "：" + Skill.Describe)
;
    }
}
