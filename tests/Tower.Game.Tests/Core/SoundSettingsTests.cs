using Tower.Engine.Audio;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Core;

/// <summary>The sound settings panel of the home and battle screens: what its controls store, how the
/// stored values read back (a later start of the game included), and the fight that goes on behind
/// the battle screen's card.</summary>
public class SoundSettingsTests
{
    static MemoryStore Player()
    {
        var s = new MemoryStore();
        s.SetString("username", "TESTER01");
        s.SetString("userPhone", "tester");
        return s;
    }

    static string Shown(Tower.Engine.Hosting.HeadlessHost host, string path) => host.Node("SoundPanel/Card/" + path).Label!.Text;

    [Fact]
    public void The_panel_stores_each_change_and_a_later_start_of_the_game_plays_and_shows_it()
    {
        var store = Player();
        var host = GameHost.Make(store, sound: new SoundRecorder());
        host.Start("Home");
        var board = host.Runtime.Sound;
        Assert.Equal((SoundSettings.Level(70), SoundSettings.Level(80), false), (board.MusicVolume, board.EffectsVolume, board.Muted));

        host.Tap("SoundOpen");
        Assert.True(host.Node("SoundPanel").ActiveInHierarchy);
        for (int i = 0; i < 3; i++) host.Tap("SoundPanel/Card/Music/Down");
        for (int i = 0; i < 5; i++) host.Tap("SoundPanel/Card/Effects/Up");     // 80 → 100, and no further
        host.Tap("SoundPanel/Card/Mute");
        Assert.Equal((40, 100, 1), ((int)store.GetInt("sound_music"), (int)store.GetInt("sound_effects"), (int)store.GetInt("sound_mute")));
        Assert.Equal(("40%", "100%", "静音：开"), (Shown(host, "Music/Bar/Text"), Shown(host, "Effects/Bar/Text"), Shown(host, "Mute/Text")));
        Assert.Equal(0.4f, host.Node("SoundPanel/Card/Music/Bar/Fill").Image!.FillAmount, 3);
        // heard at once
        Assert.Equal((SoundSettings.Level(40), SoundSettings.Level(100), true), (board.MusicVolume, board.EffectsVolume, board.Muted));

        Assert.True(host.Runtime.Cancel());                                      // Esc closes it
        host.Frames(1);
        Assert.False(host.Node("SoundPanel").ActiveInHierarchy);

        // the game closed and started again: the same store, a new runtime
        var again = GameHost.Make(store, sound: new SoundRecorder());
        again.Start("Home");
        var b2 = again.Runtime.Sound;
        Assert.Equal((SoundSettings.Level(40), SoundSettings.Level(100), true), (b2.MusicVolume, b2.EffectsVolume, b2.Muted));
        again.Tap("SoundOpen");
        Assert.Equal(("40%", "100%", "静音：开"), (Shown(again, "Music/Bar/Text"), Shown(again, "Effects/Bar/Text"), Shown(again, "Mute/Text")));
        again.Tap("SoundPanel/Card/Mute");
        again.Tap("SoundPanel/Card/Close");
        Assert.False(again.Runtime.Sound.Muted);
        Assert.Equal(0, store.GetInt("sound_mute"));
        Assert.False(again.Node("SoundPanel").ActiveInHierarchy);
    }

    [Theory]
    // stored music, effects, mute → what they read as
    [InlineData(null, null, null, 70, 80, false)]        // never set: the defaults
    [InlineData(0, 0, 0, 0, 0, false)]
    [InlineData(55, 35, 1, 55, 35, true)]
    [InlineData(250, -5, 7, 100, 0, false)]               // a damaged save: the nearest allowed
    public void Stored_values_read_back_as_the_volumes_and_mute_heard(int? music, int? effects, int? mute, int wantMusic, int wantEffects, bool wantMuted)
    {
        var store = Player();
        if (music is { } m) store.SetInt("sound_music", m);
        if (effects is { } e) store.SetInt("sound_effects", e);
        if (mute is { } u) store.SetInt("sound_mute", u);
        var host = GameHost.Make(store, sound: new SoundRecorder());
        host.Start("Home");
        Assert.Equal((wantMusic, wantEffects, wantMuted), (SoundSettings.Music, SoundSettings.Effects, SoundSettings.Muted));
        var board = host.Runtime.Sound;
        Assert.Equal((SoundSettings.Level(wantMusic), SoundSettings.Level(wantEffects), wantMuted), (board.MusicVolume, board.EffectsVolume, board.Muted));
        host.Tap("SoundOpen");
        Assert.Equal(wantMusic + "%", Shown(host, "Music/Bar/Text"));
        // a press from a damaged value starts from the value shown
        host.Tap("SoundPanel/Card/Music/Up");
        Assert.Equal(Math.Min(100, wantMusic + SoundSettings.Step), store.GetInt("sound_music"));
    }

    [Fact]
    public void On_the_battle_screen_the_fight_goes_on_behind_the_card_and_the_settings_carry_over()
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        store.SetInt("max_level_id", 1);
        store.SetInt("sound_effects", 30);
        var sound = new SoundRecorder();
        var host = GameHost.Make(store, sound: sound);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 6));
        Assert.Equal(SoundSettings.Level(30), host.Runtime.Sound.EffectsVolume);
        host.Tap("SoundOpen");
        var data = OnScreen.Get<GameScreen>()!;
        Assert.True(host.Node("SoundPanel").ActiveInHierarchy);
        long floor = store.GetInt("level_num"), heard = sound.EffectsStarted;
        host.Seconds(8);
        // the fight goes on behind the card, and is heard at the volume being set
        Assert.Equal(BattleClock.Running, data.Clock);
        Assert.False(data.IsHeld(GameScreen.Overlay.Sound));
        Assert.True(store.GetInt("level_num") > floor, "the fight stood still behind the card");
        Assert.True(sound.EffectsStarted > heard);
        host.Tap("SoundPanel/Card/Effects/Down");
        Assert.Equal(20, store.GetInt("sound_effects"));
        Assert.Equal(SoundSettings.Level(20), host.Runtime.Sound.EffectsVolume);
        Assert.True(host.Runtime.Cancel());                                      // Esc closes it
        host.Frames(1);
        Assert.False(host.Node("SoundPanel").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(50, 0.25f)]
    [InlineData(100, 1f)]
    [InlineData(130, 1f)]
    public void A_volume_in_percent_plays_at_the_square_of_its_share(int percent, float level) =>
        Assert.Equal(level, SoundSettings.Level(percent), 4);
}
