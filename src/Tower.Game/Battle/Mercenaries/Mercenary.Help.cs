using Tower.Game.Ui;

namespace Tower.Game.Battle.Mercenaries;

public sealed partial class Mercenary : IHoverHelp
{
    /// <summary>The mercenary's name and calling, and his numbers.</summary>
    public (string Title, string Body)? HoverHelp()
    {
        if (TemplateRecord == null) return null;
        string career = TemplateRecord.Career;
        return (ShownName + (career.Length > 0 ? " · " + career : ""),
            "攻击 " + Attack + "，防御 " + Defence + "，生命 " + Life + "/" + MaxLife + "\r\n点击查看详情与训练");
    }
}
