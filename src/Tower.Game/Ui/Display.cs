using Tower.Engine.Nodes;

namespace Tower.Game.Ui;

/// <summary>Writing the game's labels, bars and widths; a missing node is left alone.</summary>
public static class Display
{
    /// <summary>Writes the node's label (its first label, itself or below it).</summary>
    public static void Text(Node? node, string text)
    {
        if (node?.FirstLabel() is { } l) l.Text = text;
    }

    /// <summary>Sets the fill amount of the node's image (0 to 1).</summary>
    public static void Fill(Node? node, float amount)
    {
        // a bar never runs backwards or past full, whatever the numbers behind it
        if (node?.Image is { } i) i.FillAmount = float.IsNaN(amount) ? 0 : Math.Clamp(amount, 0, 1);
    }

    /// <summary>
    /// Makes the node's own one-line label small enough to stay inside the node's width: at most
    /// <paramref name="largest"/>, never below <paramref name="smallest"/>. The width is reckoned
    /// generously (a Chinese character one size wide, any other character 0.6), so the text never
    /// spills onto what stands beside it.
    /// </summary>
    public static void FitSize(Node? node, float largest, float smallest = 12)
    {
        if (node?.Label is not { } l) return;
        float ems = 0;
        foreach (var r in l.Text.EnumerateRunes()) ems += r.Value < 0x2E80 ? 0.6f : 1f;
        l.Size = ems <= 0 ? largest : Math.Clamp(node.Rect.W / ems, smallest, largest);
    }

    /// <summary>Line pitch of the drawn text, as a multiple of its size.</summary>
    public const float LineHeight = 1.25f;

    /// <summary>
    /// About how tall the node's label draws in its width: its lines (a line break ends one; a break
    /// at the very end adds none) wrapped at the width, a Chinese character one size wide and a Latin
    /// letter or digit a little over half, each line <see cref="LineHeight"/> sizes apart. 0 for no text.
    /// </summary>
    public static float TextHeight(Node? node)
    {
        var label = node?.Label;
        if (node == null || label == null) return 0;
        var text = label.Text.Replace("\r", "").TrimEnd('\n');
        if (text.Length == 0) return 0;
        float width = label.Wrap ? node.Rect.W : float.PositiveInfinity;
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            lines++;
            float w = 0;
            foreach (var r in paragraph.EnumerateRunes())
            {
                float advance = (r.Value < 0x2E80 ? 0.6f : 1f) * label.Size;
                if (w > 0 && w + advance > width) { lines++; w = 0; }
                w += advance;
            }
        }
        return lines * LineHeight * label.Size;
    }

    /// <summary>Sets the width of a node's rectangle (an image's, say).</summary>
    public static void SetWidth(Node? node, float width)
    {
        if (node == null) return;
        var r = node.Rect;
        node.Rect = r with { W = width };
    }

    /// <summary>Sets the width of a label's rectangle; a node without a label is left alone.</summary>
    public static void SetTextWidth(Node? node, float width)
    {
        if (node?.Label == null) return;
        SetWidth(node, width);
    }

    /// <summary>Puts the index-th cell of a container into rows from the top left: as many cells of
    /// the cell's size as fit the width, a fixed gap apart.</summary>
    public static void PlaceInRows(Node cell, int index, float width, float gap)
    {
        float w = cell.Rect.W, h = cell.Rect.H;
        int columns = Math.Max(1, (int)((width + gap) / (w + gap)));
        int row = index / columns, column = index % columns;
        cell.Rect = new Rect(column * (w + gap), row * (h + gap), w, h);
    }
}
