using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Ui;

namespace Tower.Game.Screens;

/// <summary>
/// A notice that stays on top: that a data table cannot be read (a card over a dimming of the whole
/// screen, which stays until the player closes it), or that the save cannot be written. On the notice
/// itself (<see cref="NoticePanelKind.Notice"/>) it keeps the notice above every other panel, toast and
/// cover of the screen while it is shown; on its close control (<see cref="NoticePanelKind.Close"/>) it
/// hides it.
/// </summary>
public sealed class NoticePanel : Component
{
    /// <summary>The notice, or its close control.</summary>
    public NoticePanelKind Kind;
    /// <summary>On the notice: the label that names the files.</summary>
    public Node? MessageLabel;
    /// <summary>On the notice: its heading.</summary>
    public Node? TitleLabel;

    /// <summary>The heading of a notice (null for a node that is none).</summary>
    public static Node? TitleOf(Node? notice) => notice?.Get<NoticePanel>()?.TitleLabel;

    /// <summary>Shows the notice on the node with that message, above everything else on the screen.</summary>
    public static void Show(Node notice, string message)
    {
        var label = notice.Get<NoticePanel>()?.MessageLabel ?? notice;
        Display.Text(label, message);
        notice.SetActive(true);
        BringToFront(notice);
    }

    public override void Update(float dt)
    {
        // panels opened after the notice (the loading cover, a dialog, a toast) must not cover it;
        // of two notices, the one shown last stays on top
        if (Kind == NoticePanelKind.Notice && Node.Parent is { } parent && !IsNotice(parent.Children[^1])) BringToFront(Node);
    }

    static bool IsNotice(Node n) => n.ActiveSelf && !n.IsDestroyed && n.Get<NoticePanel>() is { Kind: NoticePanelKind.Notice };

    public override void OnTap()
    {
        if (Kind != NoticePanelKind.Close) return;
        for (var n = Node.Parent; n != null; n = n.Parent)
            if (n.Get<NoticePanel>() is { Kind: NoticePanelKind.Notice })
            {
                n.SetActive(false);
                return;
            }
    }

    static void BringToFront(Node node)
    {
        if (node.Parent is { } parent && parent.Children[^1] != node) node.SetParent(parent);
    }
}
