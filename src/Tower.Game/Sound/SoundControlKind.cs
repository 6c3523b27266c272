namespace Tower.Game.Sound;

/// <summary>What a control of the sound settings does (<see cref="SoundControl.Kind"/>). The numbers
/// are the ones the layouts write.</summary>
public enum SoundControlKind
{
    /// <summary>Opens the panel (<see cref="SoundControl.Panel"/>).</summary>
    OpenPanel = 1,

    /// <summary>Turns the music down a step.</summary>
    MusicDown = 2,

    /// <summary>Turns the music up a step.</summary>
    MusicUp = 3,

    /// <summary>Turns the effects down a step.</summary>
    EffectsDown = 4,

    /// <summary>Turns the effects up a step.</summary>
    EffectsUp = 5,

    /// <summary>Switches muting on or off.</summary>
    SwitchMuting = 6,

    /// <summary>Closes the panel.</summary>
    ClosePanel = 7,

    /// <summary>Switches the battle screen's shake on a critical or a boss's blow on or off.</summary>
    SwitchShake = 8,
}
