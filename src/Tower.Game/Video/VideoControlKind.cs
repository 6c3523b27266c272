namespace Tower.Game.Video;

/// <summary>What a control of the rewarded videos does (<see cref="VideoControl.Kind"/>). The numbers
/// are the ones the layouts write.</summary>
public enum VideoControlKind
{
    /// <summary>Asks for a video of the control's <see cref="VideoControl.RewardKind"/>.</summary>
    Watch = 0,

    /// <summary>Declines the revival offer: the run ends.</summary>
    DeclineRevival = 1,
}
