using Tower.Engine.Nodes;

namespace Tower.Game.Core;

/// <summary>Writing the game's labels and bars; a missing node is left alone.</summary>
public static class Ui
{
    /// <summary>Writes the node's label (its first label, itself or below it).</summary>
    public static void Text(Node? n, string text)
    {
        if (n?.FirstLabel() is { } l) l.Text = text;
    }

    /// <summary>Sets the fill amount of the node's image (0 to 1).</summary>
    public static void Fill(Node? n, float amount)
    {
        // a bar never runs backwards or past full, whatever the numbers behind it
        if (n?.Image is { } i) i.FillAmount = float.IsNaN(amount) ? 0 : Math.Clamp(amount, 0, 1);
    }
}
