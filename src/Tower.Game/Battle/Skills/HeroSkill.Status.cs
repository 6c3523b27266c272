using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Statuses;
using Tower.Game.Content;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Skills;

/// <summary>The statuses a slot puts on the enemy or the hero.</summary>
public sealed partial class HeroSkill
{
    /// <summary>
    /// Creates a status of kind <paramref name="kind"/> with value <paramref name="value"/>: its icon under
    /// the enemy's "NegativeBuff" (<paramref name="side"/> <see cref="StatusSide.Enemy"/>) or the hero's "RoleBuff" (otherwise),
    /// its start change made at once, and with <paramref name="firstTick"/> 2 its first tick too.
    /// </summary>
    public TimedStatus? StartStatus(TimedStatusKind kind, int value, int firstTick, StatusSide side)
    {
        var h = Hero ?? Services.Get<Hero>();
        var template = StatusTemplate ?? Runtime.Layouts.Get("Att/Buff");
        Node? parent = side == StatusSide.Enemy ? Target()?.StatusRow : h?.StatusRow;
        if (template == null || parent == null || SkillRecord == null)
        {
            Runtime.Log($"skill \"{Id}\": no place for its status {(int)kind}");
            return null;
        }
        var node = Runtime.Instantiate(template, parent, null, "Buff" + (int)kind);
        int ico = Skill.Icon
;
        var icos = Services.Get<GameScreen>()?.SkillIcons ?? Runtime.Pictures.List("Img/ico");
        if (node.Image != null) node.Image.Picture = ico >= 0 && ico < icos.Count ? icos[ico] : "Img/ico/" + Pictures.Refused;
        var buff = node.Get<TimedStatus>() ?? throw new InvalidOperationException("\"Att/Buff\" has no NegativeBuff");
        buff.SkillRecord = SkillRecord;
        buff.Side = side;
        buff.Kind = kind;
        buff.Value = value;
        buff.Slot = this;
        LastStatus = buff;
        TimedStatus.Arrange(parent);
        buff.Apply();
        if (firstTick == 2) buff.Tick();
        return buff;
    }
}
