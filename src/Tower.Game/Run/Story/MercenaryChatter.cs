using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Content;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Story;

/// <summary>
/// The story mercenaries' talk: now and then, while the battle runs, a short conversation among the
/// mercenaries fighting beside the hero, each line in a bubble over the speaker's head, written
/// letter by letter. Conversations are chosen by who stands in the row.
/// </summary>
public sealed class MercenaryChatter : Component
{
    /// <summary>The conversations, by the key of the mercenaries they need.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<IReadOnlyList<TalkLineInfo>>>? Conversations;
    /// <summary>Seconds per letter at speed ×1.</summary>
    public float LetterSeconds = 0.04f;
    /// <summary>Made at the first conversation, so that the talk draws nothing from the seeds the fight's own random sources get.</summary>
    public Random? Random;
    /// <summary>2 = not ready or talking; 1 = ready for a conversation.</summary>
    public int TalkState = 2;
    /// <summary>Seconds of real time, while the battle runs, between two conversations.</summary>
    public float TalkInterval = 40f;
    float _sinceTalk;

    /// <summary>A bubble's label size; a bubble unit is two of its characters.</summary>
    public const float BubbleFont = 18f;
    public const float BubbleUnit = 2 * BubbleFont;

    public override void Awake()
    {
        Services.Add(this);
    }

    public override void Update(float dt)
    {
        if (Conversations == null)
        {
            if (Services.Get<GameScreen>()?.StoryTable is not { } table) return;
            Conversations = table.Talks;
            TalkState = 1;
        }
        var data = Services.Get<GameScreen>();
        // the talk waits while the battle is held or paused
        if (data == null || data.Clock != BattleClock.Running || data.BattleSpeed <= 0) return;
        _sinceTalk += dt;
        if (_sinceTalk < TalkInterval) return;
        _sinceTalk = 0;
        StartConversation();
    }

    /// <summary>
    /// The conversation keys for the story mercenaries in the row, in row order: one unit a gives "a";
    /// a second b gives "a_b" and "b"; a third c gives "a_b", "b_c" and "a_c". Others are ignored.
    /// </summary>
    public static List<string> ConversationKeys(IEnumerable<int> ids)
    {
        var units = ids.Where(id => id > 1000).Take(3).ToList();
        var keys = new List<string>();
        if (units.Count >= 1) keys.Add(units[0].ToString());
        if (units.Count >= 2)
        {
            keys[0] = units[0] + "_" + units[1];
            keys.Add(units[1].ToString());
        }
        if (units.Count >= 3)
        {
            keys[1] = units[1] + "_" + units[2];
            keys.Add(units[0] + "_" + units[2]);
        }
        return keys;
    }

    /// <summary>A bubble's width and its label's, in bubble units, for a line of that many letters.</summary>
    public static (float bubble, float label) BubbleWidths(int letters) => (letters / 2 + 0.1f, letters / 2 + 0.1f - 0.1f);

    /// <summary>How many letter waits a line stays up for.</summary>
    public static int Waits(int letters) => letters + 3;

    /// <summary>Starts one conversation among the story mercenaries in the row, when ready.</summary>
    public void StartConversation()
    {
        if (TalkState != 1 || Conversations == null) return;
        var row = Services.Get<Hero>()?.MercenaryRow;
        var keys = ConversationKeys(Mercenary.InRow(row).Select(m => m.Id));
        if (keys.Count == 0) return;
        Random ??= NewRandom();
        string key = keys[Random.Next(1, keys.Count + 1) - 1];
        if (Conversations.GetValueOrDefault(key) is not { Count: > 0 } talks) return;
        if (talks[Random.Next(0, talks.Count)] is not { } conversation) return;
        TalkState = 2;
        StartSequence(Talk(conversation));
    }

    IEnumerable<Wait?> Talk(IReadOnlyList<TalkLineInfo> conversation)
    {
        foreach (var item in conversation.ToArray())
        {
            if (item is not { } line) continue;
            var speaker = Services.Get<Hero>()?.UnitInRow(line.Id);
            if (speaker == null || speaker.Node.IsDestroyed) continue;
            string text = line.Text;
            var bottom = speaker.BubbleTip;
            var img = speaker.Bubble;
            var label = speaker.BubbleText;
            if (img == null || label == null) continue;
            ShowBubble(speaker.Node, bottom, img, label, text);
            for (int i = 0; i < Waits(text.Length); i++)
                yield return Wait.Seconds(TypewriterText.Delay(LetterSeconds, Services.Get<GameScreen>()?.BattleSpeed ?? 1));
            if (label.IsDestroyed) continue;
            Display.Text(label, "");
            bottom?.SetActive(false);
            img.SetActive(false);
        }
        TalkState = 1;
    }

    /// <summary>The bubble over the unit: as wide as the line asks (in bubble units), as tall as its
    /// lines, kept on the canvas; its label starts writing the line.</summary>
    static void ShowBubble(Node unit, Node? bottom, Node img, Node label, string text)
    {
        bottom?.SetActive(true);
        img.SetActive(true);
        var (bw, lw) = BubbleWidths(text.Length);
        float size = label.Label?.Size ?? BubbleFont;
        float unitPx = 2 * size;
        Display.SetWidth(img, bw * unitPx);
        Display.SetTextWidth(label, lw * unitPx);
        // as many lines as the line takes at that width, each a line pitch high
        int perLine = Math.Max(1, (int)(lw * unitPx / size));
        int lines = Math.Max(1, (text.Length + perLine - 1) / perLine);
        float h = lines * Display.LineHeight * size + 12;
        float top = (bottom?.Rect.Y ?? -10) - h;
        float x = unit.Rect.W / 2 - img.Rect.W / 2;
        // a bubble at the edge of the row is kept on the canvas
        float worldLeft = unit.WorldRect.X + x;
        if (worldLeft < 4) x += 4 - worldLeft;
        float worldRight = unit.WorldRect.X + x + img.Rect.W;
        if (worldRight > 716) x -= worldRight - 716;
        img.Rect = new Rect(x, top, img.Rect.W, h);
        label.Rect = new Rect((img.Rect.W - label.Rect.W) / 2, 6, label.Rect.W, h - 12);
        if (label.Get<TypewriterText>() is { } reveal) reveal.Show(text);
        else Display.Text(label, text);
    }
}
