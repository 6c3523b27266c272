using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Ui;

namespace Tower.Game.Account;

/// <summary>
/// The parts of the home screen's account panel ("UserLogin"), named by its layout: the heading, the
/// name field, and the button that logs in or creates the account with its text.
/// </summary>
public sealed class AccountPanelView : Component
{
    [Bound] public Node? Heading;
    [Bound] public Node? NameField;
    [Bound] public AccountFormControl? Go;
    [Bound] public Node? GoText;

    /// <summary>Opens the panel for logging in or for creating an account, its button reading <paramref name="label"/>.</summary>
    public void Offer(AccountFormMode mode, string label)
    {
        Node.SetActive(true);
        if (Go != null) Go.Mode = mode;
        Display.Text(GoText, label);
    }
}
