namespace Tower.Engine.Audio;

/// <summary>
/// What makes the game's sounds heard: the desktop's speakers. The game never talks to it directly:
/// it asks the <see cref="SoundBoard"/>, which decides what starts and how loud, once a frame. A
/// device that is not ready yet (still opening) or has no speakers does nothing; none of its calls
/// waits for the sound to be played.
/// </summary>
public interface ISoundDevice
{
    /// <summary>Starts an effect once, at a volume from 0 to 1 and a pitch (1 = as recorded).</summary>
    void PlayEffect(string name, float volume, float pitch);

    /// <summary>Plays a music loop at that volume (0 to 1), from its beginning when it is not already
    /// playing; a volume of 0 stops it.</summary>
    void Music(string track, float volume);

    /// <summary>Once a frame: keeps the playing music fed.</summary>
    void Update();
}
