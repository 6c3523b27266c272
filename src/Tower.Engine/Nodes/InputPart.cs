using System.Text;

namespace Tower.Engine.Nodes;

/// <summary>A text field the player types into after tapping it.</summary>
public sealed class InputPart
{
    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    /// <summary>Shows dots in place of the characters.</summary>
    public bool Password { get; set; }
    public int MaxLength { get; set; } = 32;
    public Colour Colour { get; set; } = Colour.White;
    public float Size { get; set; } = 30;

    /// <summary>What the field shows: the text, dots for a password, or the placeholder.</summary>
    public string Shown => Text.Length == 0 ? Placeholder : Password ? new string('●', Text.EnumerateRunes().Count()) : Text;

    /// <summary>Adds typed text, character by character (a character outside the basic plane counts
    /// as one and is never split), up to <see cref="MaxLength"/> characters; control characters are dropped.</summary>
    public void Type(string s)
    {
        int count = Text.EnumerateRunes().Count();
        foreach (var rune in s.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (count >= MaxLength) break;
            Text += rune.ToString();
            count++;
        }
    }

    public void Backspace()
    {
        if (Text.Length == 0) return;
        int cut = Text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(Text[cut]) && char.IsHighSurrogate(Text[cut - 1])) cut--;
        Text = Text[..cut];
    }

    public InputPart Clone() => (InputPart)MemberwiseClone();
}
