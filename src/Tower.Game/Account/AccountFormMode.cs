namespace Tower.Game.Account;

/// <summary>What the account form's submit control does (<see cref="AccountFormControl.Mode"/>).</summary>
public enum AccountFormMode
{
    /// <summary>Logs in to an account that exists.</summary>
    LogIn = 1,

    /// <summary>Creates the account.</summary>
    Create = 2,
}
