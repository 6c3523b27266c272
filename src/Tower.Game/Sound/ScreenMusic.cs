using Tower.Engine.Runtime;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;

namespace Tower.Game.Sound;

/// <summary>
/// The music of a screen, and the sounds of its controls. It sits on the screen's "System" node with
/// the loop to play (<see cref="Music"/>); on the battle screen it follows the fight: a boss floor has
/// its own loop, a floor event or a scene the loop of towns and scenes, and once the run has ended the
/// settlement's fanfare plays alone before the home loop comes back.
/// </summary>
public sealed class ScreenMusic : Component
{
    /// <summary>The screen's loop, one of <see cref="Sounds.Music"/>; empty for silence.</summary>
    public string Music = "";

    /// <summary>Seconds of quiet after the run ends, for the fanfare.</summary>
    public const float FanfareSeconds = 4f;

    float _sinceEnd;

    public override void Awake()
    {
        var board = Runtime.Sound;
        board.TapSound = (Sounds.Tap.Name, Sounds.Tap.Loudness);
        board.PanelSound = (Sounds.Dialog.Name, Sounds.Dialog.Loudness);
        SoundSettings.Apply(board);
        board.PlayMusic(Music == Sounds.BattleMusic ? BattleTrack(0) : Music);
    }

    public override void Update(float dt)
    {
        if (Music == Sounds.BattleMusic) Runtime.Sound.PlayMusic(BattleTrack(dt));
    }

    /// <summary>The loop the battle screen plays now.</summary>
    string BattleTrack(float dt)
    {
        // the hero and the enemy of this screen: those of an earlier battle screen are gone
        if (Services.Get<Hero>() is { Ended: true } hero && !hero.Node.IsDestroyed)
        {
            _sinceEnd += dt;
            return _sinceEnd < FanfareSeconds ? "" : Sounds.HomeMusic;
        }
        if (Services.Get<GameScreen>() is { } data
            && (data.IsHeld(GameScreen.Overlay.Event) || data.IsHeld(GameScreen.Overlay.Scene) || data.IsHeld(GameScreen.Overlay.Town)))
            return Sounds.TownMusic;
        if (Services.Get<Enemy>() is { Kind: not EnemyKind.Ordinary } enemy && !enemy.Node.IsDestroyed) return Sounds.BossMusic;
        return Sounds.BattleMusic;
    }
}
