using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Saving;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Core;

/// <summary>The shared utilities of a screen: store helpers, templates, the defence formula.</summary>
public sealed partial class Tool : Component
{
    public static Tool? Instance { get; private set; }

    /// <summary>The default toast node.</summary>
    public Node? defPrompt;

    public override void Awake()
    {
        random = NewRandom();
        Instance = this;
    }

    /// <summary>Shows a message in the toast node (the default one when none is given) for 3 seconds.
    /// Every message starts its own timer.</summary>
    public void noText(string text, Node? Prompt = null)
    {
        var node = Prompt ?? defPrompt;
        if (node == null) return;
        node.SetActive(true);
        if (TextSource.LabelOf(node) is { } label) label.Text = text;
        Sounds.Play(Sounds.Toast);
        StartSequence(ProActiveFalse(node));
    }

    /// <summary>Three seconds later, hides the node.</summary>
    public IEnumerable<Wait?> ProActiveFalse(Node node)
    {
        yield return Wait.Seconds(3);
        node.SetActive(false);
    }

    /// <summary>Sets the width of an image's rectangle.</summary>
    public static void SetWidth(Node? image, float width)
    {
        if (image == null) return;
        var r = image.Rect;
        image.Rect = r with { W = width };
    }

    /// <summary>Sets the width of a label's rectangle; a node without a label is left alone.</summary>
    public static void SetTextWidth(Node? textComponent, float width)
    {
        if (textComponent?.Label == null) return;
        SetWidth(textComponent, width);
    }

    /// <summary>Adds n to a stored integer (absent counts as 0).</summary>
    public static void StoreInc(IntKey key, int n) => key.Value += n;

    /// <summary>Takes n from a stored integer (absent counts as 0); nothing stops it below 0.</summary>
    public static void StoreDec(IntKey key, int n) => key.Value -= n;

    /// <summary>The template of that name ("Att/Buff"), or null.</summary>
    public Template? LoadByName(string name) => Runtime.Layouts.Get(name);

    /// <summary>Creates the template at the parent's position as its child, named after the template.</summary>
    public Node? LoadByName(string name, Node parent)
    {
        var t = Runtime.Layouts.Get(name);
        if (t == null) { Runtime.Log($"no template \"{name}\""); return null; }
        return Runtime.Instantiate(t, parent, parent.Position, name[(name.LastIndexOf('/') + 1)..]);
    }

    /// <summary>
    /// The defence formula shared by the hero, the enemy and the mercenaries: what is left of an attack
    /// <paramref name="att"/> against a defence <paramref name="def"/>, less a damage reduction in
    /// percent (capped at 90). Never less than 1.
    /// </summary>
    public static float damageSettlement(float def, float att, int percentage_def)
    {
        if (def >= 2 * att) return 1;
        float r = def - att;
        float h = 0.5f * att;
        if (r < 0) h = h + h * (Math.Abs(r) / att);
        else if (r > 0) h = h * ((att - r) / att);
        float d = (float)Math.Round((double)h, MidpointRounding.ToEven);
        if (percentage_def >= 1) d = d + Math.Min(percentage_def, 90) * d / -100f;
        return d == 0 ? 1 : d;
    }
}
