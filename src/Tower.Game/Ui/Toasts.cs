using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Sound;

namespace Tower.Game.Ui;

/// <summary>
/// The screen's toasts: a short message shown in a prompt node (the screen's own one unless another is
/// given) with its sound, hidden again three seconds later. It sits on each screen's System node.
/// </summary>
public sealed class Toasts : Component
{
    /// <summary>The screen's own prompt node, used when a message names no other.</summary>
    public Node? DefaultPrompt;

    public override void Awake() => Services.Add(this);

    /// <summary>Shows a message in the prompt node (the default one when none is given) for 3 seconds.
    /// Every message starts its own timer.</summary>
    public void Show(string text, Node? prompt = null)
    {
        var node = prompt ?? DefaultPrompt;
        if (node == null) return;
        node.SetActive(true);
        if (TextSource.LabelOf(node) is { } label) label.Text = text;
        Sounds.Play(Sounds.Toast);
        StartSequence(HideLater(node));
    }

    /// <summary>Three seconds later, hides the node.</summary>
    static IEnumerable<Wait?> HideLater(Node node)
    {
        yield return Wait.Seconds(3);
        node.SetActive(false);
    }
}
