namespace Tower.Game.Home.Agreement;

/// <summary>What a control of the privacy policy does (<see cref="AgreementControl.Kind"/>). The
/// numbers are the ones the layouts write.</summary>
public enum AgreementControlKind
{
    /// <summary>Turns to the next page; past the last one, agrees.</summary>
    PageOn = 1,

    /// <summary>Closes the policy.</summary>
    Close = 2,

    /// <summary>Opens the policy.</summary>
    Open = 3,
}
