using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Account;

/// <summary>A control of the account panel, by <see cref="Kind"/>: it submits the form (log in or
/// create) once it is filled in, or goes back to the account dialog (or, for a player who has an
/// account, closes the panel).</summary>
public sealed class AccountFormControl : Component
{
    public AccountFormControlKind Kind;
    /// <summary>The node holding the account-name input.</summary>
    public Node? NameInput;
    /// <summary>The node holding the password input.</summary>
    public Node? PasswordInput;
    /// <summary>Whether the form logs in or creates the account.</summary>
    public AccountFormMode Mode = AccountFormMode.LogIn;

    public override void OnTap()
    {
        var sync = Services.Get<CloudSync>();
        switch (Kind)
        {
            case AccountFormControlKind.Submit:
                // one request at a time: taps while it is under way are ignored
                if (sync == null || sync.Busy) return;
                string name = InputText(NameInput);
                string password = InputText(PasswordInput);
                // the form is checked here, on the player's submit only: the automatic save sends
                // an empty name on purpose
                if (AccountForm.Check(name, password, creating: Mode != AccountFormMode.LogIn) is { } problem)
                {
                    Services.Get<Toasts>()?.Show(problem);
                    return;
                }
                if (Mode == AccountFormMode.LogIn) sync.LogIn(name, password);
                else sync.CreateAccount(name, password);
                break;
            case AccountFormControlKind.Back:
                // a player who has an account (asked to log in again) just closes the panel
                if (StoreKeys.AccountName.Value.Length > 0) sync?.HideAccountPanel();
                else Services.Get<GameScreen>()?.AskForAccount();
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
