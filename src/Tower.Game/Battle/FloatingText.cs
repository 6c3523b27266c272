using System.Globalization;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Battle;

/// <summary>Colours and sizes of the floating combat numbers, and how they are made.</summary>
public static class FloatingText
{
    public static readonly Colour Red = new(1, 0, 0, 1);
    public static readonly Colour Gold = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Colour Green = new(0, 1, 0, 1);
    public static readonly Colour White = new(1, 1, 1, 1);
    /// <summary>The tint of a struck unit's picture for a moment: warm and light enough that the
    /// figure stays itself (its name is a label of its own, never tinted).</summary>
    public static readonly Colour HitTint = new(1, 0.45f, 0.4f, 1);
    /// <summary>The critical-hit size, 0.22 in world units.</summary>
    public const float CriticalSize = 0.22f;
    /// <summary>Canvas pixels per world unit of font size: big enough that a critical number stands
    /// out over the template's normal size.</summary>
    public const float PixelsPerFontUnit = 200f;

    /// <summary>Creates a floating text at the anchor moved by (a / 10, b / 60) world units, as a child of the unit.</summary>
    public static LabelPart? Spawn(Template? template, Node unit, Node? anchor, int a, int b)
    {
        if (template == null) return null;
        var (x, y) = (anchor ?? unit).Position;
        // one world unit is 100 canvas pixels and the world's up is the canvas's minus y
        var node = unit.Runtime.Instantiate(template, unit, (x + a / 10f * 100f, y - b / 60f * 100f));
        return node.FirstLabel();
    }

    public static void Critical(LabelPart label)
    {
        label.Colour = Gold;
        label.Size = CriticalSize * PixelsPerFontUnit;
    }

    /// <summary>A float as the player sees it.</summary>
    public static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
