namespace Tower.Game.Video;

/// <summary>The reward a video is asked for (<see cref="VideoControl.RewardKind"/>). The numbers are the
/// ones the layouts write, and the one stored as the kind of the video last asked for ("adtype").</summary>
public enum VideoRewardKind
{
    /// <summary>Diamonds at home, a few videos a day.</summary>
    HomeDiamonds = 1,

    /// <summary>The fallen hero's revival.</summary>
    Revival = 2,

    /// <summary>The finished run's diamonds once more.</summary>
    DoubleRunDiamonds = 3,
}
