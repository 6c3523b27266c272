using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Run.Events;

namespace Tower.Game.Ui;

/// <summary>
/// The parts of the shared yes/no dialog ("UI/Dialog"), named by its layout: the question, the yes and
/// no buttons with their texts, and the way back.
/// </summary>
public sealed class DialogView : Component
{
    [Bound] public Node? Question;
    [Bound] public DialogButton? Yes;
    [Bound] public DialogButton? No;
    [Bound] public Node? YesText;
    [Bound] public Node? NoText;
    [Bound] public Node? WayBack;

    /// <summary>The parts of a dialog, from the dialog's node (null for no dialog).</summary>
    public static DialogView? Of(Node? dialog) => dialog?.Get<DialogView>();

    /// <summary>Sets the question and the two answers' texts; a null text leaves that one as it is.</summary>
    public void Ask(string question, string? yes = null, string? no = null)
    {
        Display.Text(Question, question);
        if (yes != null) Display.Text(YesText, yes);
        if (no != null) Display.Text(NoText, no);
    }
}
