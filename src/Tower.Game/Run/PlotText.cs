using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;

namespace Tower.Game.Run;

/// <summary>
/// A label that writes its text letter by letter: the story panel's text and the mercenaries' bubbles.
/// Put a text in <see cref="spe_text"/> and set <see cref="type"/> to 1; on the next frame the label
/// is cleared and the text appears one 16-bit unit at a time, <see cref="spe_time"/> seconds apart at
/// speed ×1 (faster at ×2 and ×3; a paused game writes at ×1, so a story never stands still).
/// <see cref="is_end"/> is 2 once the whole text shows. A new text replaces a reveal under way.
/// </summary>
public sealed class PlotText : Component
{
    /// <summary>1 = a new text waits to be revealed; 2 = taken.</summary>
    public int type = 1;
    /// <summary>Seconds per letter at speed ×1.</summary>
    public float spe_time = 0.04f;
    /// <summary>The text to reveal.</summary>
    public string spe_text = "";
    /// <summary>1 while revealing, 2 when the whole text is shown.</summary>
    public int is_end = 1;

    Sequence? _reveal;

    /// <summary>The label itself.</summary>
    public LabelPart? DmgText => Node.FirstLabel();

    /// <summary>Gives the label a new text to reveal from the next frame on (replacing any reveal under way).</summary>
    public void Show(string text)
    {
        spe_text = text ?? "";
        type = 1;
        // the text is not whole from the moment it is asked for, so a tap in between is ignored
        if (spe_text.Length > 0) is_end = 1;
    }

    public override void Update(float dt)
    {
        if (type != 1 || string.IsNullOrEmpty(spe_text)) return;
        type = 2;
        if (DmgText is { } label) label.Text = "";
        is_end = 1;
        StopSequence(_reveal);
        _reveal = StartSequence(RevealText());
    }

    /// <summary>The seconds between two letters at the run's speed: a paused run counts as ×1.</summary>
    public static double Delay(float speTime, int quicken) => Math.Max(0.01, speTime / (double)SpeedFactor(quicken));

    /// <summary>The speed the story texts go at: the run's speed 1 to 3, and ×1 while paused.</summary>
    public static int SpeedFactor(int quicken) => quicken <= 0 ? 1 : quicken;

    /// <summary>The timed reveal: one letter, then its wait, to the last, and then the text is whole.</summary>
    public IEnumerable<Wait?> RevealText()
    {
        string text = spe_text;
        var label = DmgText;
        for (int i = 0; i < text.Length; i++)
        {
            if (label != null) label.Text = text[..(i + 1)];
            yield return Wait.Seconds(Delay(spe_time, AttData.Instance?.quicken ?? 1));
        }
        is_end = 2;
    }
}
