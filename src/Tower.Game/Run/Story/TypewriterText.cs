using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Screens;

namespace Tower.Game.Run.Story;

/// <summary>
/// A label that writes its text letter by letter: the story panel's text and the mercenaries' bubbles.
/// Put a text in <see cref="FullText"/> and set <see cref="RevealPending"/> to 1; on the next frame the label
/// is cleared and the text appears one 16-bit unit at a time, <see cref="LetterSeconds"/> seconds apart at
/// speed ×1 (faster at ×2 and ×3; a paused game writes at ×1, so a story never stands still).
/// <see cref="RevealState"/> is 2 once the whole text shows. A new text replaces a reveal under way.
/// </summary>
public sealed class TypewriterText : Component
{
    /// <summary>1 = a new text waits to be revealed; 2 = taken.</summary>
    public int RevealPending = 1;
    /// <summary>Seconds per letter at speed ×1.</summary>
    public float LetterSeconds = 0.04f;
    /// <summary>The text to reveal.</summary>
    public string FullText = "";
    /// <summary>1 while revealing, 2 when the whole text is shown.</summary>
    public int RevealState = 1;

    Sequence? _reveal;

    /// <summary>The label itself.</summary>
    public LabelPart? Label => Node.FirstLabel();

    /// <summary>Gives the label a new text to reveal from the next frame on (replacing any reveal under way).</summary>
    public void Show(string text)
    {
        FullText = text ?? "";
        RevealPending = 1;
        // the text is not whole from the moment it is asked for, so a tap in between is ignored
        if (FullText.Length > 0) RevealState = 1;
    }

    public override void Update(float dt)
    {
        if (RevealPending != 1 || string.IsNullOrEmpty(FullText)) return;
        RevealPending = 2;
        if (Label is { } label) label.Text = "";
        RevealState = 1;
        StopSequence(_reveal);
        _reveal = StartSequence(RevealText());
    }

    /// <summary>The seconds between two letters at the run's speed: a paused run counts as ×1.</summary>
    public static double Delay(float letterSeconds, int battleSpeed) => Math.Max(0.01, letterSeconds / (double)SpeedFactor(battleSpeed));

    /// <summary>The speed the story texts go at: the run's speed 1 to 3, and ×1 while paused.</summary>
    public static int SpeedFactor(int battleSpeed) => battleSpeed <= 0 ? 1 : battleSpeed;

    /// <summary>The timed reveal: one letter, then its wait, to the last, and then the text is whole.</summary>
    public IEnumerable<Wait?> RevealText()
    {
        string text = FullText;
        var label = Label;
        for (int i = 0; i < text.Length; i++)
        {
            if (label != null) label.Text = text[..(i + 1)];
            yield return Wait.Seconds(Delay(LetterSeconds, Services.Get<GameScreen>()?.BattleSpeed ?? 1));
        }
        RevealState = 2;
    }
}
