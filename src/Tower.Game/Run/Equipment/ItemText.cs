using System.Text;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Content;
using Tower.Game.Ui;

namespace Tower.Game.Run.Equipment;

/// <summary>
/// What an item's detail says, the same for an item of the run and one of the home collection: the
/// title with its quality and level in the quality's colour, the base lines and the special lines
/// grown with level and quality, the godly text; and the stacking of those blocks on a detail panel
/// ("TextBg" holding "TextGroup" with "Name", "Foundation", "Special", "EquipSkill" and the button
/// row "EquipButton").
/// </summary>
public static class ItemText
{
    /// <summary>Canvas pixels between two blocks of the detail (0.3 units), and the extra before the
    /// godly text (0.5 units).</summary>
    public const float Gap = 30, GodlyGap = 50;
    /// <summary>What the background adds round its content: 1.6 units, 1.8 with the godly text.</summary>
    public const float Margin = 160, GodlyMargin = 180;

    /// <summary>"普通" to "神级" for qualities 1 to 6; "" for any other.</summary>
    public static string QualityName(int quality) => quality switch
    {
        1 => "普通",
        2 => "优秀",
        3 => "精良",
        4 => "史诗",
        5 => "传说",
        6 => "神级",
        _ => "",
    };

    /// <summary>"（普通）" to "（神级）"; nothing for a quality outside 1 to 6.</summary>
    public static string Suffix(int quality) => quality is >= 1 and <= 6 ? "（" + QualityName(quality) + "）" : "";

    /// <summary>The colour of a quality's name and frame, brighter and warmer the better the item:
    /// grey, green, blue, violet, orange and, for the godly one, radiant gold (its frame also gets a
    /// light rim, <see cref="GodlyRim"/>). Every one reads on the game's dark panels (a contrast of at
    /// least 4.5:1). Null for a quality outside 1 to 6 (what shows it keeps its colour).</summary>
    public static Colour? QualityColour(int quality) => quality switch
    {
        1 => Colour.FromBytes(200, 200, 200),
        2 => Colour.FromBytes(95, 211, 95),
        3 => Colour.FromBytes(90, 160, 255),
        4 => Colour.FromBytes(208, 112, 255),
        5 => Colour.FromBytes(255, 160, 48),
        6 => Colour.FromBytes(255, 216, 74),
        _ => null,
    };

    /// <summary>The rim of a godly item's frame: a light glow no other quality has.</summary>
    public static readonly Colour GodlyRim = Colour.FromBytes(255, 248, 210);

    /// <summary>Gives a godly item's frame its rim; a frame of another quality is left as it is.</summary>
    public static void RimIfGodly(ImagePart frame, int quality)
    {
        if (quality != 6) return;
        frame.Border = Math.Max(frame.Border, 5);
        frame.BorderColour = GodlyRim;
    }

    /// <summary>
    /// A base attack, defence or life line's value at a level and quality: g = num × (level − 1) × 20;
    /// n = num + g ÷ 100 when g is above 99, else num + level − 1; then n + n × (30 × quality − 30) ÷ 100.
    /// Integer divisions; a value past the integers' range stays at their end.
    /// </summary>
    public static int BaseLineValue(int num, int level, int quality)
    {
        long g = (long)num * (level - 1) * 20;
        long n = num + (g > 99 ? g / 100 : level - 1);
        long v = n + n * (30L * quality - 30) / 100;
        return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    }

    /// <summary>What quality adds to a chance line and to every special line: quality − 2, at least 0.</summary>
    public static int QualityBonus(int quality) => Math.Max(quality - 2, 0);

    /// <summary>The title: name, quality suffix, "（唯一）" for a unique item where the panel says so,
    /// then the level ("Lv.3") on a second line.</summary>
    public static string Title(string name, int quality, int level, bool unique = false) =>
        name + Suffix(quality) + (unique ? "（唯一）" : "") + "\r\n" + Levels.Name(level);

    /// <summary>The base lines, one per element {"type", "num"} in order, each ending "\r\n"; a type
    /// outside 1 to 7 shows nothing.</summary>
    public static string BaseLinesText(JsonArray? baseLines, int level, int quality)
    {
        var s = new StringBuilder();
        int q = QualityBonus(quality);
        foreach (var entry in baseLines ?? [])
        {
            var line = new ItemLineRecord(entry);
            int type = line.Type;
            int num = line.Num;
            s.Append(type switch
            {
                1 => "攻击+" + BaseLineValue(num, level, quality) + "\r\n",
                2 => "防御+" + BaseLineValue(num, level, quality) + "\r\n",
                3 => "生命+" + BaseLineValue(num, level, quality) + "\r\n",
                4 => "格挡几率+" + (q + num) + "%\r\n",
                5 => "闪避几率+" + (q + num) + "%\r\n",
                6 => "暴击几率+" + (q + num) + "%\r\n",
                // the critical damage line keeps the table's number as it is written
                7 => "暴击伤害+" + line.NumText + "%\r\n",
                _ => "",
            });
        }
        return s.ToString();
    }

    /// <summary>The special lines, one per element {"type", "num"} in order, each ending "\r\n"; the
    /// value is num + the quality's bonus (five times that for life every ten floors).</summary>
    public static string SpecialLinesText(JsonArray? special, int quality)
    {
        var s = new StringBuilder();
        int q = QualityBonus(quality);
        foreach (var entry in special ?? [])
        {
            var line = new ItemLineRecord(entry);
            int type = line.Type;
            int v = q + line.Num;
            s.Append(type switch
            {
                1 => v + "%获取更佳魔法装备\r\n",
                2 => "减免" + v + "%伤害\r\n",
                3 => "增加" + v + "%伤害\r\n",
                4 => "攻速增加+" + v + "%\r\n",
                5 => "每过10层增加+" + v + "点攻击\r\n",
                6 => "每过10层增加+" + v + "点防御\r\n",
                7 => "每过10层增加+" + (v * 5) + "点生命\r\n",
                _ => "",
            });
        }
        return s.ToString();
    }

    /// <summary>The godly text of a quality-6 item whose template has one; null otherwise.</summary>
    public static string? GodlyText(JsonObject template, int quality)
    {
        if (quality != 6) return null;
        var text = new ItemTemplateRecord(template).GodText;
        return text.Length > 0 ? text : null;
    }

    /// <summary>
    /// Fills a detail panel with an item and stacks it: the title in the quality's colour (another
    /// quality keeps the label's colour), the base and special lines, the godly text shown only when
    /// there is one; blocks from the group's top by their heights, <see cref="Gap"/> apart (an empty
    /// block takes no room), the button row "EquipButton" last; the background sized to the content
    /// plus its margin and kept in the middle of the panel.
    /// </summary>
    public static void Show(Node panel, JsonObject template, int quality, int level, bool unique = false)
    {
        var view = ItemDetailView.Of(panel);
        var name = view.Title;
        var item = new ItemTemplateRecord(template);
        Display.Text(name, Title(item.Name, quality, level, unique));
        if (name?.Label is { } title && QualityColour(quality) is { } colour) title.Colour = colour;
        Display.Text(view.BaseLines, BaseLinesText(item.BaseLines, level, quality));
        Display.Text(view.SpecialLines, SpecialLinesText(item.SpecialLines, quality));

        var god = GodlyText(template, quality);
        var skill = view.Godly;
        if (skill != null)
        {
            skill.SetActive(god != null);
            Display.Text(skill, god ?? "");
        }
        Stack(panel, god != null);
    }

    /// <summary>Stacks the shown blocks of a filled detail panel and sizes its background.</summary>
    public static void Stack(Node panel, bool withGodly)
    {
        var view = ItemDetailView.Of(panel);
        var bg = view.Card!;
        var group = view.Group!;
        float y = 0;
        bool first = true;
        foreach (var node in new[] { view.Title, view.BaseLines, view.SpecialLines, view.Godly })
        {
            if (node == null || !node.ActiveSelf) continue;
            float h = Display.TextHeight(node);
            if (h <= 0) continue;
            if (!first) y += Gap + (node == view.Godly ? GodlyGap : 0);
            node.Rect = node.Rect with { Y = y, H = h };
            y += h;
            first = false;
        }
        if (view.Buttons is { } buttons)
        {
            if (!first) y += Gap;
            buttons.Rect = buttons.Rect with { Y = y };
            y += buttons.Rect.H;
        }
        float height = y + (withGodly ? GodlyMargin : Margin);
        group.Rect = group.Rect with { Y = (height - y) / 2, H = y };
        float room = panel.Rect.H > 0 ? panel.Rect.H : Engine.Runtime.GameRuntime.CanvasHeight;
        bg.Rect = bg.Rect with { Y = Math.Max(0, (room - height) / 2), H = height };
    }
}
