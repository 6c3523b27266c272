using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Core;

namespace Tower.Game.Battle;

/// <summary>The statuses a slot puts on the enemy or the hero.</summary>
public sealed partial class RoleSkill
{
    /// <summary>
    /// Creates a status of kind <paramref name="type"/> with value <paramref name="att"/>: its icon under
    /// the enemy's "NegativeBuff" (<paramref name="status"/> 1) or the hero's "RoleBuff" (otherwise),
    /// its start change made at once, and with <paramref name="ishandel"/> 2 its first tick too.
    /// </summary>
    public NegativeBuff? reNegativeBuff(int type, int att, int ishandel, int status)
    {
        var h = role ?? Role.Instance;
        var template = negative_buff ?? Runtime.Layouts.Get("Att/Buff");
        Node? parent = status == 1 ? Target()?.Node.Find("NegativeBuff") : h?.Node.Find("RoleBuff");
        if (template == null || parent == null || skill == null)
        {
            Runtime.Log($"skill \"{id}\": no place for its status {type}");
            return null;
        }
        var node = Runtime.Instantiate(template, parent, null, "Buff" + type);
        int ico = Json.Int(skill["ico"]);
        var icos = AttData.Instance?.icos ?? Runtime.Pictures.List("Img/ico");
        if (node.Image != null) node.Image.Picture = ico >= 0 && ico < icos.Count ? icos[ico] : "Img/ico/" + Pictures.Refused;
        var buff = node.Get<NegativeBuff>() ?? throw new InvalidOperationException("\"Att/Buff\" has no NegativeBuff");
        buff.skill = skill;
        buff.status = status;
        buff.type = type;
        buff.att = att;
        buff.roleskill = this;
        negbuff = buff;
        NegativeBuff.Arrange(parent);
        buff.Apply();
        if (ishandel == 2) buff.skillHandle();
        return buff;
    }
}
