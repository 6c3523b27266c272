/*
 * Checks what the battle draws, through the offsets, scale and alpha of nodes, next to the state
 * the rules keep. Fight starts a battle and waits until hero and enemy are ready; a test then
 * holds or runs the battle clock by force and steps the host in real seconds. With the clock held,
 * an animation stays at its first moment while life, floor and store have already changed, which
 * is how the two are told apart. The later tests also follow the shake switch into the store and
 * the settlement figures as they count up.
 */
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Motion;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>The battle's motion: on the battle's clock, only ever drawn, never in a rule's way.</summary>
public class BattleMotionTests
{
    /// <summary>
    /// The setup runs after the defaults and before the host is made, so it can override them and
    /// the battle starts from its values. The further half second passes before any test measures a
    /// picture against its resting place.
    /// </summary>
    static (HeadlessHost Host, Enemy Enemy, Hero Hero) Fight(MemoryStoreSetup? setup = null)
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        setup?.Invoke(store);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        host.Seconds(0.5);
        return (host, OnScreen.Get<Enemy>()!, OnScreen.Get<Hero>()!);
    }

    delegate void MemoryStoreSetup(Tower.Engine.Storage.MemoryStore store);

    static Node Picture(HeadlessHost host, string path) => host.Node(path);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_blow_knocks_its_target_back_on_the_battle_clock_waiting_with_a_hold_and_quicker_at_speed(int speed)
    {
        var (host, enemy, _) = Fight();
        var data = OnScreen.Get<GameScreen>()!;
        // Speed and hold are both in place before the blow, so no part of the recoil can run
        // early.
        data.SetBattleSpeed(speed);
        data.ForceClockForTest(BattleClock.Held);
        var picture = Picture(host, "Enemy/EnemyImage");
        enemy.TakeDamage(1, HitKind.Normal, 0);
        host.Seconds(0.5);
        Assert.Equal((0f, 1f), (picture.OffsetY, picture.Scale));           // held: it waits at its start
        data.ForceClockForTest(BattleClock.Running);
        // Three frames are 0.05 s, or 0.15 s of battle time at speed 3: still inside the 0.2 s
        // recoil, so the picture must be away from its place.
        host.Frames(3);
        Assert.True(picture.OffsetY < -1, $"the struck enemy stands at {picture.OffsetY}");
        // the recoil lasts 0.2 s of the battle's clock
        host.Seconds(0.2 / speed + 0.02);
        Assert.Equal((0f, 1f), (picture.OffsetY, picture.Scale));
        // the blow itself changed what it always did, at once
        Assert.Equal(enemy.MaxLife - 1, enemy.Life);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_critical_shakes_the_screen_unless_the_sound_settings_switched_it_off(int? stored, bool shakes)
    {
        // A null leaves the key out of the store, which must behave like a stored 1: shaking is on
        // by default.
        var (host, enemy, _) = Fight(s => { if (stored is { } v) s.SetInt("screen_shake", v); });
        var screen = host.Runtime.Screen!;
        OnScreen.Get<GameScreen>()!.ForceClockForTest(BattleClock.Running);
        float widest = 0;
        enemy.TakeDamage(1, HitKind.Critical, 0);
        // A shake swings through zero, so one sample could miss it; the widest offset over 20
        // frames, a third of a second, is kept instead.
        for (int i = 0; i < 20; i++) { host.Frames(1); widest = MathF.Max(widest, MathF.Abs(screen.OffsetX)); }
        Assert.Equal(shakes, widest > 1);
        host.Seconds(0.5);
        // Shaken or not, the screen has to end exactly in its place, or later drawing would stay
        // shifted.
        Assert.Equal((0f, 0f), (screen.OffsetX, screen.OffsetY));
    }

    /// <summary>
    /// Starts with nothing stored, so the label first reads "on". Each tap has to change the label
    /// and the stored value, and after the first the live setting is checked too; the second tap
    /// proves the switch goes both ways.
    /// </summary>
    [Fact]
    public void The_shake_switch_in_the_sound_settings_turns_and_is_kept()
    {
        var (host, _, _) = Fight();
        host.Tap("SoundOpen");
        host.Frames(1);
        Assert.Equal("震屏：开", host.Node("SoundPanel/Card/Shake/Text").Label!.Text);
        host.Tap("SoundPanel/Card/Shake");
        host.Frames(1);
        Assert.Equal("震屏：关", host.Node("SoundPanel/Card/Shake/Text").Label!.Text);
        Assert.False(Sound.SoundSettings.Shake);
        Assert.Equal(0, host.Runtime.Store.GetInt("screen_shake"));
        host.Tap("SoundPanel/Card/Shake");
        host.Frames(1);
        Assert.Equal(1, host.Runtime.Store.GetInt("screen_shake"));
    }

    /// <summary>
    /// Finds the effect nodes of one name on the motion layer; a node already destroyed does not
    /// count, even if it is still listed.
    /// </summary>
    static List<Node> Layer(HeadlessHost host, string name) =>
        host.Node("Motion").Children.Where(c => !c.IsDestroyed && c.Name == name).ToList();

    [Fact]
    public void A_kill_moves_the_floor_on_at_once_while_the_fallen_enemy_sinks_and_its_coins_fly_to_the_gold()
    {
        var (host, enemy, _) = Fight();
        var store = host.Runtime.Store;
        // The kill moves 99 to 100, a boss floor, so the same blow also brings out the boss
        // banner.
        store.SetInt("level_num", 99);
        // Holding the clock freezes the effects at their start, so the counts below are exact and
        // the rules are seen to need no battle time.
        OnScreen.Get<GameScreen>()!.ForceClockForTest(BattleClock.Held);
        enemy.TakeDamage(1_000_000, HitKind.Normal, 0);
        // the rules went on at once, as they always have: the next floor and its enemy (a boss) stand
        Assert.Equal(100, store.GetInt("level_num"));
        Assert.True(enemy.Life > 0);
        Assert.Single(Layer(host, "Fallen"));
        Assert.Equal(BattleMotion.CoinsPerKill, Layer(host, "Coin").Count);
        Assert.Single(Layer(host, "BossBanner"));
        Assert.Equal(0, Picture(host, "Enemy/EnemyImage").Alpha);              // the new enemy steps in after
        OnScreen.Get<GameScreen>().ForceClockForTest(BattleClock.Running);
        var gold = host.Node("Top/Gold/Ico");
        var coin = Layer(host, "Coin")[0];
        host.Seconds(0.4);
        var (gx, gy) = (gold.WorldRect.X + gold.WorldRect.W / 2, gold.WorldRect.Y + gold.WorldRect.H / 2);
        var r = coin.WorldRect;
        // The position in the layout does not include the flight, so the coin's drawn offset is
        // added to its centre; the distance is the horizontal and vertical gaps summed.
        float distance = MathF.Abs(r.X + r.W / 2 + coin.OffsetX - gx) + MathF.Abs(r.Y + r.H / 2 + coin.OffsetY - gy);
        Assert.True(distance < 120, $"a coin is still {distance:0} px from the gold");
        // Long enough for sinking, coins and banner to finish and remove their nodes, and for the
        // new enemy to reach full alpha and scale.
        host.Seconds(2.5);
        Assert.Empty(Layer(host, "Fallen"));
        Assert.Empty(Layer(host, "Coin"));
        Assert.Empty(Layer(host, "BossBanner"));
        Assert.Equal((1f, 1f), (Picture(host, "Enemy/EnemyImage").Alpha, Picture(host, "Enemy/EnemyImage").Scale));
    }

    [Fact]
    public void A_run_settled_from_the_menu_is_titled_so_and_its_numbers_count_up_to_what_it_earned()
    {
        // Known totals go into the store before the start: 5000 gold, 40 masonry and floor 37 are
        // what the figures must reach.
        var (host, _, _) = Fight(s => { s.SetInt("user_money", 5000); s.SetInt("user_masonry", 40); s.SetInt("level_num", 37); });
        host.TapText("菜单");
        host.Frames(1);
        host.TapText("结算");
        host.Frames(1);
        host.TapText("是");
        host.Frames(1);
        // A run ended by choice carries this title, where a lost one reads "失败".
        Assert.Equal("结算", host.Node("gameover/AccountGrid/Tg").Label!.Text);
        var gold = host.Node("gameover/AccountGrid/Account/Grid1/Text").Label!;
        var floor = host.Node("gameover/AccountGrid/Account/Grid4/Text").Label!;
        host.Seconds(0.3);
        // Partway through the count the text must already parse as a plain number strictly between
        // 0 and 5000, showing that it neither jumps to the end nor waits at the start.
        long halfway = long.Parse(gold.Text);
        Assert.InRange(halfway, 1, 4999);
        Assert.StartsWith("最终层数：", floor.Text);
        // The whole length of the count passes on top of the 0.3 s already spent, so it has surely
        // ended.
        host.Seconds(SettlementCountUp.Seconds);
        Assert.Equal(("5000", "40", "最终层数：37"),
            (gold.Text, host.Node("gameover/AccountGrid/Account/Grid3/Text").Label!.Text, floor.Text));
    }
}
