using System.Globalization;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Battle.CombatText;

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

    /// <summary>An anchor at least this high is a band of lanes (<see cref="Stack"/>); a smaller one a point.</summary>
    public const float BandHeight = 60;

    /// <summary>Creates a floating text at the anchor moved by (a / 10, b / 60) world units, as a child
    /// of the unit; an anchor that is a band stacks it in the band's lanes instead.</summary>
    public static LabelPart? Spawn(Template? template, Node unit, Node? anchor, int xTenths, int ySixtieths)
    {
        if (template == null) return null;
        if (anchor != null && anchor.Rect.H >= BandHeight) return Stack(template, unit, anchor, xTenths);
        var (x, y) = (anchor ?? unit).Position;
        // one world unit is 100 canvas pixels and the world's up is the canvas's minus y
        var node = unit.Runtime.Instantiate(template, unit, (x + xTenths / 10f * 100f, y - ySixtieths / 60f * 100f));
        return node.FirstLabel();
    }

    /// <summary>Canvas pixels two places may be off by and still count as the same.</summary>
    const float Tolerance = 0.01f;

    /// <summary>A unit narrower than this is a mercenary in the row.</summary>
    const float Narrow = 120;
    /// <summary>The size of a number in a mercenary's column.</summary>
    const float SmallSize = 22;

    /// <summary>
    /// Creates a floating text in the unit's band of numbers (the anchor's rectangle), a few pixels
    /// off its middle (a), as a child of the unit. The band is where the unit's numbers live: none
    /// starts so high that it would rise out of the band's top, nor so low that it reaches past its
    /// bottom, and no two of them ever cover each other (<see cref="Place"/>).
    /// </summary>
    public static LabelPart? Stack(Template? template, Node unit, Node band, int a)
    {
        if (template == null) return null;
        var area = band.WorldRect;
        var node = unit.Runtime.Instantiate(template, unit, (band.Position.X + (unit.Rect.W < Narrow ? 0 : (a - 5) * 2f), area.Y));
        var number = node.Get<FloatingNumber>();
        // a narrow band (a mercenary's column) takes smaller numbers that rise less
        if (unit.Rect.W < Narrow && number != null)
        {
            number.Velocity = [0, 0.375f, 0];
            if (node.Label is { } label) label.Size = SmallSize;
            node.Rect = node.Rect with { Y = node.Rect.Y + (node.Rect.H - SmallSize * 1.6f) / 2, H = SmallSize * 1.6f };
        }
        // drawn just over its band, under what the unit draws later (the bag raised over the hero
        // covers his numbers)
        if (band.Parent == unit) node.SetParent(unit, index: AfterNumbers(unit, band));
        if (number == null) return node.FirstLabel();
        // it takes its lane once it says what it is (Look), where a twin may count it instead;
        // unseen until then
        number.Band = area;
        node.Alpha = 0;
        return node.FirstLabel();
    }

    /// <summary>Puts a number made by <see cref="Stack"/> in its lane: just above the highest number
    /// up; else the lowest place with room, which is the band's bottom or just above one of them; and
    /// when the band is full, the oldest numbers go early to make room.</summary>
    public static void Place(FloatingNumber number)
    {
        if (number.Band is not { } area || number.Node.Parent is not { } unit) return;
        number.Band = null;
        var node = number.Node;
        node.Alpha = 1;
        float h = node.Rect.H;
        float lowest = area.Bottom - h, highest = MathF.Min(lowest, area.Y + number.Rise);
        var kids = unit.Children;
        // plain loops over the numbers already in their lanes: a blow costs no garbage
        while (true)
        {
            float? top = null;
            float highestUp = float.MaxValue;
            FloatingNumber? oldest = null;
            for (int i = 0; i < kids.Count; i++)
                if (Up(kids[i]) is { } up)
                {
                    highestUp = MathF.Min(highestUp, up.Node.WorldRect.Y);
                    if (oldest == null || up.Age > oldest.Age) oldest = up;
                }
            if (oldest == null) top = lowest;
            else if (Free(highestUp - h)) top = highestUp - h;
            else
            {
                // else the lowest place with room: the band's bottom or just above one of them
                if (Free(lowest)) top = lowest;
                for (int i = 0; i < kids.Count; i++)
                    if (Up(kids[i]) is { } up && up.Node.WorldRect.Y - h is var place && Free(place) && (top is not { } t || place > t))
                        top = place;
            }
            if (top is { } y)
            {
                node.Translate(0, y - node.WorldRect.Y);
                return;
            }
            // the band is full: the oldest goes early to make room
            oldest!.Retire();
        }

        FloatingNumber? Up(Node n) => n != node && !n.IsDestroyed && n.Get<FloatingNumber>() is { Band: null } up ? up : null;

        bool Free(float place)
        {
            if (place < highest - Tolerance || place > lowest + Tolerance) return false;
            for (int i = 0; i < kids.Count; i++)
                if (Up(kids[i]) is { } up && MathF.Abs(up.Node.WorldRect.Y - place) < h - Tolerance) return false;
            return true;
        }
    }

    /// <summary>The place among the unit's children just after its band and the numbers already up
    /// behind it, so the newest number comes last of them.</summary>
    static int AfterNumbers(Node unit, Node band)
    {
        var kids = unit.Children;
        int at = band.SiblingIndex + 1;
        while (at < kids.Count && kids[at].Get<FloatingNumber>() != null) at++;
        return at;
    }

    public static void Critical(LabelPart label)
    {
        label.Colour = Gold;
        label.Size = CriticalSize * PixelsPerFontUnit;
    }

    /// <summary>The colours of the looks that are not red, gold or green.</summary>
    public static readonly Colour BlockBlue = new(0.66f, 0.78f, 1f, 1);
    public static readonly Colour DodgeWhite = new(0.86f, 0.96f, 1f, 1);
    public static readonly Colour ImmuneViolet = new(0.85f, 0.66f, 1f, 1);
    public static readonly Colour ShieldCyan = new(0.5f, 0.85f, 1f, 1);
    public static readonly Colour ProgressGold = new(1f, 0.84f, 0.42f, 1);

    /// <summary>Gives a floating number its text and its look: colour, size (a critical grows by a
    /// third, a word shrinks by a sixth, from the number's own size) and motion (a critical pops, a
    /// dodge drifts aside); the number knows its look, so a twin can be counted on it.</summary>
    public static void Look(LabelPart? label, NumberLook look, string text, Node unit)
    {
        if (label == null) return;
        // a mercenary's column is narrow: from a hundred thousand on it counts in 万
        if (unit.Rect.W < Narrow) text = Compact(text);
        label.Text = text;
        FloatingNumber? number = null;
        var kids = unit.Children;
        for (int i = kids.Count - 1; i >= 0 && number == null; i--)
            if (kids[i].Label == label) number = kids[i].Get<FloatingNumber>();
        float size = label.Size;
        switch (look)
        {
            case NumberLook.Damage: label.Colour = Red; break;
            case NumberLook.Critical: label.Colour = Gold; size *= 1.3f; break;
            case NumberLook.Heal: label.Colour = Green; break;
            case NumberLook.Block: label.Colour = BlockBlue; size *= 0.85f; break;
            case NumberLook.Dodge: label.Colour = DodgeWhite; size *= 0.85f; break;
            case NumberLook.Immune: label.Colour = ImmuneViolet; size *= 0.85f; break;
            case NumberLook.Shielded: label.Colour = ShieldCyan; break;
            case NumberLook.Progress: label.Colour = ProgressGold; break;
        }
        label.Size = size;
        if (number == null) return;
        number.Kind = look;
        number.Said = text;
        // the same blow again on the unit just after: counted on the first one's number
        if (number.Band != null && FloatingNumber.TwinOf(number) is { } twin)
        {
            twin.CountTwin();
            number.Retire();
            return;
        }
        Place(number);
        if (look == NumberLook.Critical) number.Node.Scale = 1.12f;
        if (look == NumberLook.Dodge) number.Velocity = [0.6f, number.Velocity[1], 0];
    }

    /// <summary>"+720000" as "+72万", a sign and a whole number of six digits or more in tens of
    /// thousands (truncated); anything else as it is.</summary>
    public static string Compact(string text)
    {
        if (text.Length < 7 || (text[0] != '+' && text[0] != '-')) return text;
        if (!long.TryParse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value < 100_000) return text;
        return text[0] + (value / 10_000).ToString(CultureInfo.InvariantCulture) + "万";
    }

    /// <summary>A float as the player sees it.</summary>
    public static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
