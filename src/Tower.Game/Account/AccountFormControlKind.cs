namespace Tower.Game.Account;

/// <summary>What a control of the account panel does (<see cref="AccountFormControl.Kind"/>). The
/// numbers are the ones the layouts write.</summary>
public enum AccountFormControlKind
{
    /// <summary>Submits the form: logs in or creates the account, by the control's mode.</summary>
    Submit = 7,

    /// <summary>Back to the account dialog; for a player who has an account, closes the panel.</summary>
    Back = 8,
}
