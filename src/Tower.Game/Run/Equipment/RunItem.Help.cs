using Tower.Game.Content;
using Tower.Game.Ui;

namespace Tower.Game.Run.Equipment;

public sealed partial class RunItem : IHoverHelp
{
    /// <summary>An item's name, quality and level, and its lines.</summary>
    public (string Title, string Body)? HoverHelp()
    {
        if (Kind != RunItemKind.ShowDetail || ItemName.Length == 0) return null;
        string lines = (ItemText.BaseLinesText(BaseLines, Level, Quality) + ItemText.SpecialLinesText(SpecialLines, Quality)).TrimEnd('\r', '\n');
        return (ItemName + ItemText.Suffix(Quality) + " " + Levels.Name(Level), lines.Length > 0 ? lines : "点击查看详情");
    }
}
