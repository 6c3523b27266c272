using Tower.Engine.Runtime;
using Tower.Game.Battle;

namespace Tower.Game.Core;

/// <summary>
/// The music of a screen, and the sounds of its controls. It sits on the screen's "System" node with
/// the loop to play (<see cref="music"/>); on the battle screen it follows the fight: a boss floor has
/// its own loop, a floor event or a scene the loop of towns and scenes, and once the run has ended the
/// settlement's fanfare plays alone before the home loop comes back.
/// </summary>
public sealed class ScreenMusic : Component
{
    /// <summary>The screen's loop, one of <see cref="Sounds.Music"/>; empty for silence.</summary>
    public string music = "";

    /// <summary>Seconds of quiet after the run ends, for the fanfare.</summary>
    public const float FanfareSeconds = 4f;

    float _sinceEnd;

    public override void Awake()
    {
        var board = Runtime.Sound;
        board.TapSound = (Sounds.Tap.Name, Sounds.Tap.Loudness);
        board.PanelSound = (Sounds.Dialog.Name, Sounds.Dialog.Loudness);
        SoundSettings.Apply(board);
        board.PlayMusic(music == Sounds.BattleMusic ? BattleTrack(0) : music);
    }

    public override void Update(float dt)
    {
        if (music == Sounds.BattleMusic) Runtime.Sound.PlayMusic(BattleTrack(dt));
    }

    /// <summary>The loop the battle screen plays now.</summary>
    string BattleTrack(float dt)
    {
        // the hero and the enemy of this screen: those of an earlier battle screen are gone
        if (Role.Instance is { Ended: true } hero && !hero.Node.IsDestroyed)
        {
            _sinceEnd += dt;
            return _sinceEnd < FanfareSeconds ? "" : Sounds.HomeMusic;
        }
        if (AttData.Instance is { } data
            && (data.IsHeld(AttData.Overlay.Event) || data.IsHeld(AttData.Overlay.Scene) || data.IsHeld(AttData.Overlay.Town)))
            return Sounds.TownMusic;
        if (Enemy.Instance is { equipType: not 1 } enemy && !enemy.Node.IsDestroyed) return Sounds.BossMusic;
        return Sounds.BattleMusic;
    }
}
