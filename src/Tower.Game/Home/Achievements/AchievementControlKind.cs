namespace Tower.Game.Home.Achievements;

/// <summary>What a control of the achievements, the daily sign-in and the account page does
/// (<see cref="AchievementControl.Kind"/>). The numbers are the ones the layouts write.</summary>
public enum AchievementControlKind
{
    /// <summary>Opens the achievement list.</summary>
    OpenList = 1,

    /// <summary>Claims a row's reward.</summary>
    ClaimReward = 2,

    /// <summary>Closes a panel.</summary>
    ClosePanel = 3,

    /// <summary>The daily sign-in.</summary>
    SignIn = 4,

    /// <summary>Opens the account page.</summary>
    OpenAccountPage = 5,

    /// <summary>Submits the account form: creates an account from inside the game.</summary>
    CreateAccount = 6,

    /// <summary>Logs out of the account on the account page: back to the account gate, this
    /// computer's progress kept (and sent up to the account first).</summary>
    LogOut = 7,
}
