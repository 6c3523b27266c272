namespace Tower.Game.Home.Credits;

/// <summary>What a control of the 关于 panel does (<see cref="CreditsControl.Kind"/>). The numbers are
/// the ones the layouts write.</summary>
public enum CreditsControlKind
{
    /// <summary>Opens the panel (<see cref="CreditsControl.Panel"/>).</summary>
    Open = 1,

    /// <summary>Closes the panel it sits in.</summary>
    Close = 2,

    /// <summary>Turns to the next page.</summary>
    NextPage = 3,
}
