using Tower.Engine.Data;
using Tower.Game.Content;
using Tower.Game.Run.Talents;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Skills;

public sealed partial class HeroSkill : IHoverHelp
{
    /// <summary>The skill's name and level, what it does at that level, its energy and cooldown.</summary>
    public (string Title, string Body)? HoverHelp()
    {
        if (SkillRecord == null) return null;
        return (Skill.Name
 + " " + Levels.Name(Level),
            TalentControl.Describe(SkillRecord, Level) + "\r\n能量 " + EnergyCost + "，冷却 " + Cooldown + " 秒");
    }
}
