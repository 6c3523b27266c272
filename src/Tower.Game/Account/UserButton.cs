using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Account;

/// <summary>A control of the account panel: 7 submits the form (log in or create) once it is filled
/// in, 8 goes back to the account dialog (or, for a player who has an account, closes the panel).</summary>
public sealed class UserButton : Component
{
    public int type;
    /// <summary>The node holding the account-name input.</summary>
    public Node? publicUser;
    /// <summary>The node holding the password input.</summary>
    public Node? Prompt;
    /// <summary>1 log-in mode, 2 create mode.</summary>
    public int islogin = 1;

    public override void OnTap()
    {
        var tool = Tool.Instance;
        switch (type)
        {
            case 7:
                // one request at a time: taps while it is under way are ignored
                if (tool == null || tool.Busy) return;
                string name = InputText(publicUser);
                string password = InputText(Prompt);
                // the form is checked here, on the player's submit only: the automatic save sends
                // an empty name on purpose
                if (AccountForm.Check(name, password, creating: islogin != 1) is { } problem)
                {
                    tool.noText(problem);
                    return;
                }
                if (islogin == 1) tool.vexlong(name, password);
                else tool.phoneSave(name, password);
                break;
            case 8:
                // a player who has an account (asked to log in again) just closes the panel
                if (StoreKeys.userPhone.Value.Length > 0) tool?.HideAccountPanel();
                else AttData.Instance?.login();
                break;
        }
    }

    static string InputText(Node? n)
    {
        if (n == null) return "";
        var field = n.Input != null ? n : n.Children.FirstOrDefault(c => c.Input != null);
        return field?.Input?.Text ?? "";
    }
}
