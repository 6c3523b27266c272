/*
 * Plays battles against a SoundRecorder in place of a real device and judges them by the effects
 * it counted and the loops it still plays. Fight puts a run on a chosen floor, passes the recorder
 * to the host and returns both once the battle runs. Music changes by fading, so a test lets
 * SoundBoard.FadeSeconds and a little more go by before it asks which track is left. One theory
 * stands apart: it checks the choice of a cast cue by effect number and needs no host.
 */
using Tower.Engine.Audio;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Tests.Support;
using Tower.Game.Ui;

namespace Tower.Game.Tests.Battle;

/// <summary>What the battle sounds like, heard through a device that keeps count: at speed 3 never more
/// than the cap of new sounds in a frame while the fight, the kills, the gold, the level-ups and the
/// boss are all heard; the music follows the boss floors, the events and the end of the run.</summary>
public class BattleSoundTests
{
    /// <summary>
    /// Waits for the clock to run as well as for both sides to be ready, since the tests expect the
    /// battle music to be playing from the start.
    /// </summary>
    static (Tower.Engine.Hosting.HeadlessHost Host, SoundRecorder Sound) Fight(int floor)
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        store.SetInt("max_level_id", 1);
        store.SetInt("level_num", floor);
        var sound = new SoundRecorder();
        var host = GameHost.Make(store, sound: sound);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 6));
        return (host, sound);
    }

    /// <summary>
    /// Takes the first entry of Playing, so it relies on the recorder's order; silence gives an
    /// empty string, which makes a comparison fail with a readable message instead of throwing.
    /// </summary>
    static string Loudest(SoundRecorder s) => s.Playing.FirstOrDefault() ?? "";

    [Fact]
    public void A_fight_at_speed_3_is_heard_blow_by_blow_without_more_than_the_cap_starting_in_a_frame()
    {
        var (host, sound) = Fight(floor: 93);
        var role = OnScreen.Get<Hero>()!;
        role.MaxLife = role.Life = 1_000_000_000;     // the hero lasts; he still takes every blow
        // Stronger blows bring the kills quickly enough to get through the floors within the time
        // limits below.
        role.Attack *= 8;
        role.FloorEventChance = -1000;                         // no floor events here
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        Assert.Equal(Sounds.BattleMusic, Loudest(sound));

        // Floor 93 lies a few floors below a boss, so the climb passes through ordinary kills
        // first; the limit is 120 s.
        Assert.True(host.RunUntil(() => OnScreen.Get<Enemy>()!.Kind != EnemyKind.Ordinary, 120), "no boss came");
        // The fight is paused so that the boss cannot fall while its music fades in; the blows go
        // on once the speed is 3 again.
        OnScreen.Get<GameScreen>().SetBattleSpeed(0);
        host.Seconds(SoundBoard.FadeSeconds + 0.5);     // the fade runs in real time, paused or not
        Assert.Equal(Sounds.BossMusic, Loudest(sound));
        Assert.Equal(1, sound.EffectCounts.GetValueOrDefault(Sounds.Boss.Name));
        OnScreen.Get<GameScreen>().SetBattleSpeed(3);
        // Going from 93 to 104 covers 11 floors, boss floor included, and leaves the climb on
        // ordinary floors where the battle music returns.
        Assert.True(host.RunUntil(() => host.Runtime.Store.GetInt("level_num") >= 104, 240), "the boss was not beaten");
        host.Seconds(SoundBoard.FadeSeconds + 0.5);
        Assert.Equal(Sounds.BattleMusic, Loudest(sound));

        // The lower bound of 1 keeps a silent run from passing as one that respected the cap.
        Assert.InRange(sound.MostInOneFrame, 1, SoundBoard.MaxStartsPerFrame);
        Assert.True(host.Runtime.Sound.Dropped > 0, "no frame asked for more than the cap: the test shows nothing");
        foreach (var cue in new[] { Sounds.Strike, Sounds.Hurt, Sounds.Kill, Sounds.Gold, Sounds.LevelUp, Sounds.Diamond })
            Assert.True(sound.EffectCounts.GetValueOrDefault(cue.Name) > 0, $"\"{cue.Name}\" was never heard");
        // the kills are among the loudest of their frames: none is lost to the gold it pays
        Assert.True(sound.EffectCounts[Sounds.Kill.Name] >= 10, $"only {sound.EffectCounts[Sounds.Kill.Name]} kills heard in 11 floors");
        Assert.Empty(host.Runtime.LogLines);
    }

    [Fact]
    public void Events_and_scenes_play_the_town_loop_and_the_end_of_a_run_its_fanfare_then_the_home_loop()
    {
        var (host, sound) = Fight(floor: 20);
        var data = OnScreen.Get<GameScreen>()!;
        // Hold and Release must name the same overlay: the town loop lasts while it is held, and
        // the battle loop comes back after the release.
        data.Hold(GameScreen.Overlay.Event);
        host.Seconds(SoundBoard.FadeSeconds + 0.5);
        Assert.Equal(Sounds.TownMusic, Loudest(sound));
        data.Release(GameScreen.Overlay.Event);
        host.Seconds(SoundBoard.FadeSeconds + 0.5);
        Assert.Equal(Sounds.BattleMusic, Loudest(sound));

        OnScreen.Get<Hero>()!.EndRun(RunOutcome.Lost);
        // The defeat cue has to start within one frame of the end, before the battle music has
        // faded.
        host.Frames(1);
        Assert.Equal(1, sound.EffectCounts.GetValueOrDefault(Sounds.Defeat.Name));
        host.Seconds(SoundBoard.FadeSeconds + 0.5);
        // Playing lists loops and not one-shot effects, so it is empty here although the fanfare
        // has been started.
        Assert.Empty(sound.Playing);                     // the fanfare alone
        // The home loop waits until the fanfare's length has passed, so it does not play over it.
        host.Seconds(ScreenMusic.FanfareSeconds);
        Assert.Equal(Sounds.HomeMusic, Loudest(sound));
    }

    /// <summary>
    /// Several effect numbers share a cue: 27 and 8 both sound like a guard, 3 and 44 both like a
    /// curse.
    /// </summary>
    [Theory]
    [InlineData(7, "cast_strike")]
    [InlineData(26, "cast_heal")]
    [InlineData(27, "cast_guard")]
    [InlineData(8, "cast_guard")]
    [InlineData(3, "cast_curse")]
    [InlineData(44, "cast_curse")]
    public void A_skill_sounds_like_its_first_effect(int effect, string cue) =>
        Assert.Equal(cue, Sounds.CastOf(effect).Name);

    [Fact]
    public void A_cast_a_potion_and_a_toast_are_heard()
    {
        var (host, sound) = Fight(floor: 0);
        // At speed 0 no blows fall, so the fight's own sounds do not compete with these cues for
        // the starts allowed in a frame.
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        var role = OnScreen.Get<Hero>()!;
        role.Energy = role.MaxEnergy;
        var slot = host.Node("Role/Bottom/BottomSkill").Children.Select(c => c.Get<HeroSkill>()).First(s => s != null)!;
        // The expected cue comes from the slot's own record, through the type of its first effect,
        // so the test holds whichever skill the new run puts there.
        string cast = Sounds.CastOf(Tower.Engine.Data.Json.Int(slot.SkillRecord!["num"]![0]!["type"])).Name;
        host.Runtime.TapNode(slot.Node);
        // This frame separates the cast from the potion and the toast, which share the next one.
        host.Frames(1);
        role.Life = role.MaxLife / 2;
        host.Tap("Role/Potion");
        OnScreen.Get<Toasts>()!.Show("金币不足");
        host.Frames(1);
        foreach (var cue in new[] { cast, Sounds.Potion.Name, Sounds.Toast.Name, Sounds.Tap.Name })
            Assert.True(sound.EffectCounts.GetValueOrDefault(cue) > 0, $"\"{cue}\" was not heard");
    }
}
