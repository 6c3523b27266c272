using Tower.Engine.Motion;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Battle.Motion;

/// <summary>
/// The settlement as a reward: its title lands with a pop (a cleared stage's in a golden glow that
/// pulses), and the run's gold, diamonds and last floor count up from nothing, on real time. The
/// texts hold their final values from the frame the run ends (what the settlement says is there at
/// once, for the store and for anything that reads it); the numbers are unseen in that frame and
/// count from the next.
/// </summary>
public sealed class SettlementCountUp : Component
{
    /// <summary>The outcome's title, the block of numbers and each number's text.</summary>
    [Bound] public Node? Title;
    [Bound] public Node? Numbers;
    [Bound] public Node? GoldText;
    [Bound] public Node? DiamondText;
    [Bound] public Node? FloorText;

    /// <summary>Real seconds the count-up takes.</summary>
    public const float Seconds = 1.2f;

    static readonly Colour Glow = new(1, 0.86f, 0.42f, 0.22f);

    long _gold, _diamonds, _floor;
    float _elapsed = -1;
    long _startFrame;

    /// <summary>Starts the moment; the texts already read their final values.</summary>
    public void Play(long gold, long diamonds, long floor, bool cleared)
    {
        (_gold, _diamonds, _floor) = (gold, diamonds, floor);
        _elapsed = 0;
        _startFrame = Runtime.FrameCount;
        if (Numbers != null) Numbers.Alpha = 0;
        var motion = Runtime.Motion;
        if (Title != null)
        {
            motion.Finish(Title);
            motion.Start(Title, TweenProperty.Scale, 1.9f, 1, 0.5f, Ease.OutBack);
            motion.Start(Title, TweenProperty.Alpha, 0, 1, 0.3f, Ease.OutQuad);
        }
        if (cleared && Title?.Parent is { } card && card.Find("Glow") == null)
        {
            // behind the title: the glow of a cleared stage, swelling twice
            var glow = card.CreateChild("Glow");
            glow.SetParent(card, index: Title.SiblingIndex);
            var t = Title.Rect;
            glow.Rect = new Rect(t.X + t.W / 2 - 190, t.Y + t.H / 2 - 56, 380, 112);
            glow.Image = new ImagePart { Colour = Glow, Roundness = 1 };
            motion.Start(glow, TweenProperty.Scale, 0.3f, 1.15f, 0.7f, Ease.OutBack);
            motion.Start(glow, TweenProperty.Alpha, 1, 0.35f, 0.6f, Ease.There, 0.7f);
            motion.Start(glow, TweenProperty.Alpha, 1, 0.35f, 0.6f, Ease.There, 1.3f);
        }
    }

    public override void Update(float dt)
    {
        if (_elapsed < 0 || Runtime.FrameCount <= _startFrame) return;
        if (Numbers != null) Numbers.Alpha = 1;
        _elapsed += dt;
        float k = Easing.Apply(Ease.OutCubic, _elapsed / Seconds);
        bool done = _elapsed >= Seconds;
        Show(GoldText, "", _gold, k, done);
        Show(DiamondText, "", _diamonds, k, done);
        Show(FloorText, "最终层数：", _floor, k, done);
        if (done) _elapsed = -1;
    }

    static void Show(Node? text, string before, long value, float k, bool done)
    {
        if (text?.Label is not { } label) return;
        long shown = done ? value : (long)(value * (double)k);
        label.Text = before + shown;
    }
}
