using Tower.Engine.Audio;
using Tower.Engine.Runtime;
using Tower.Game.Saving;

namespace Tower.Game.Sound;

/// <summary>
/// The player's sound settings, kept in the store on this computer: the music and effects volumes in
/// percent, the mute switch and the screen's shake. A value never written reads as its default; one out of range (a damaged
/// save) is taken as the nearest allowed.
/// </summary>
public static class SoundSettings
{
    public const int DefaultMusic = 70, DefaultEffects = 80;
    /// <summary>How much one press of − or + moves a volume.</summary>
    public const int Step = 10;

    public static int Music => Percent(StoreKeys.MusicVolume, DefaultMusic);
    public static int Effects => Percent(StoreKeys.EffectsVolume, DefaultEffects);
    public static bool Muted => StoreKeys.Muted.Value == 1;
    /// <summary>A critical or a boss's blow shakes the battle screen; on unless switched off.</summary>
    public static bool Shake => !StoreKeys.ScreenShake.Exists || StoreKeys.ScreenShake.Value != 0;

    public static void SetShake(bool on) => StoreKeys.ScreenShake.Value = on ? 1 : 0;

    static int Percent(IntKey key, int absent) => key.Exists ? Math.Clamp(key.Value, 0, 100) : absent;

    public static void SetMusic(int percent)
    {
        StoreKeys.MusicVolume.Value = Math.Clamp(percent, 0, 100);
        Apply();
    }

    public static void SetEffects(int percent)
    {
        StoreKeys.EffectsVolume.Value = Math.Clamp(percent, 0, 100);
        Apply();
    }

    public static void SetMuted(bool muted)
    {
        StoreKeys.Muted.Value = muted ? 1 : 0;
        Apply();
    }

    /// <summary>How loud a volume in percent plays: the ear hears loudness roughly as the square of the
    /// level, so half-way sounds about half as loud.</summary>
    public static float Level(int percent)
    {
        float p = Math.Clamp(percent, 0, 100) / 100f;
        return p * p;
    }

    /// <summary>Gives the stored settings to the running game's sound.</summary>
    public static void Apply()
    {
        if (GameRuntime.Current?.Sound is { } board) Apply(board);
    }

    public static void Apply(SoundBoard board)
    {
        board.MusicVolume = Level(Music);
        board.EffectsVolume = Level(Effects);
        board.Muted = Muted;
    }
}
