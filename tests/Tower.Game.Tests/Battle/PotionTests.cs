using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Potions;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

public class PotionTests
{
    sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role, PotionButton Potion);

    /// <summary>A fight with the battle clocks frozen (speed 0), so only what a test does changes life.</summary>
    static Ctx Ready(int? autoNum = null, Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        store.SetInt("ad2", 2);
        if (autoNum is { } n)
        {
            var system = GameScreen.DefaultRunMenuSwitches();
            system["medicament"] = Json.Text(new JsonObject { ["num"] = n, ["isopen"] = 1 });
            store.SetString("system", Json.Text(system));
        }
        prepare?.Invoke(store);
        var host = GameHost.Battle(store);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        var role = OnScreen.Get<Hero>()!;
        return new Ctx(host, store, role, host.Node("Role/Potion").Get<PotionButton>()!);
    }

    static string Count(Ctx c) => c.Host.Node("Role/Potion/TextNum").Label!.Text;

    [Fact]
    public void At_threshold_100_the_hero_drinks_every_frame_even_at_full_life()
    {
        var c = Ready(autoNum: 3);
        // the first frames after the fight started have already emptied the hand
        c.Potion.PotionsInHand = 3;
        c.Role.Life = c.Role.MaxLife;
        c.Host.Frames(1);
        Assert.Equal(2, c.Potion.PotionsInHand);
        Assert.Equal("2", Count(c));
        c.Host.Frames(2);
        Assert.Equal(0, c.Potion.PotionsInHand);
        Assert.Equal(1f, c.Host.Node("Role/Potion/Veil").Image!.FillAmount);
        c.Host.Frames(3);
        Assert.Equal(0, c.Potion.PotionsInHand);
    }

    [Theory]
    [InlineData(26, 3)]
    [InlineData(25, 2)]
    public void At_num_0_the_hero_drinks_at_25_percent_or_less(int life, int left)
    {
        var c = Ready(autoNum: 0);
        c.Role.MaxLife = 100;
        c.Role.Life = life;
        c.Host.Frames(1);
        Assert.Equal(left, c.Potion.PotionsInHand);
        Assert.Equal(left == 3 ? life : life + 20, c.Role.Life);
        if (left < 3) Assert.Equal(life + 20, c.Store.GetInt("Life"));
    }

    [Theory]
    [InlineData(701, 1050)]   // healed to 901 of 1000: above 90 percent
    [InlineData(700, 1000)]   // healed to 900: exactly 90 percent is not above
    public void A_potion_that_heals_above_90_percent_grants_its_maximum_life(int life, int maxAfter)
    {
        var c = Ready();
        c.Role.MaxLife = c.Role.BaseMaxLife = 1000;
        c.Role.Life = life;
        c.Role.PotionHealPercent = 20;
        c.Role.MaxLifePerPotion = 50;
        c.Role.AttackPerPotion = 2;
        c.Role.DefencePerPotion = 3;
        var (att, def) = (c.Role.Attack, c.Role.Defence);
        c.Host.Tap("Role/Potion");
        Assert.Equal(life + 200, c.Role.Life);
        Assert.Equal(maxAfter, c.Role.MaxLife);
        Assert.Equal((att + 2, def + 3), (c.Role.Attack, c.Role.Defence));
        Assert.Equal(att + 2, c.Store.GetInt("foundation_att"));
        Assert.Equal(2, c.Potion.PotionsInHand);
        Assert.Equal("2", Count(c));
        Assert.StartsWith("攻击：" + (att + 2), c.Host.Node("Role/AttributeLeft").Label!.Text);
    }

    [Fact]
    public void A_tap_with_no_potion_in_hand_changes_nothing()
    {
        var c = Ready();
        c.Potion.PotionsInHand = 0;
        c.Role.Life = 10;
        c.Role.AttackPerPotion = 5;
        int att = c.Role.Attack;
        c.Host.Tap("Role/Potion");
        Assert.Equal((10, att, 0), (c.Role.Life, c.Role.Attack, c.Potion.PotionsInHand));
    }

    [Theory]
    [InlineData(1, 0, 30)]
    [InlineData(2, 0, 15)]
    [InlineData(1, 50, 20)]   // 药剂研究: half as fast again
    [InlineData(2, 20, 12.5)]
    public void Potions_come_back_one_per_30_seconds_of_battle_time_less_the_refill_speed(int speed, int faster, double period)
    {
        var c = Ready(prepare: s => s.SetString("publicSkill", faster == 0 ? "{}" : $$"""{"20":{{faster / 10}}}"""));
        Assert.Equal(faster, c.Role.PotionRefillSpeedPercent);
        c.Role.Life = c.Role.MaxLife = 1_000_000_000;
        OnScreen.Get<Enemy>()!.Life = OnScreen.Get<Enemy>().MaxLife = 1e12f;
        OnScreen.Get<Enemy>().Attack = 0;
        c.Potion.PotionsInHand = 0;
        c.Potion.RefillProgress = 1;
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(speed);
        double start = c.Host.Runtime.Time;
        void At(double t) => c.Host.Seconds(start + t - c.Host.Runtime.Time);
        for (int k = 1; k <= 3; k++)
        {
            At(k * period - 0.1);
            Assert.Equal(k - 1, c.Potion.PotionsInHand);
            At(k * period + 0.05);
            Assert.Equal(k, c.Potion.PotionsInHand);
            Assert.Equal(k.ToString(), Count(c));
        }
        // full: nothing more comes
        c.Host.Seconds(2 * period);
        Assert.Equal(3, c.Potion.PotionsInHand);
    }

    [Fact]
    public void Nothing_comes_back_while_the_battle_is_held()
    {
        var c = Ready();
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(1);
        c.Potion.PotionsInHand = 0;
        OnScreen.Get<GameScreen>().Hold(GameScreen.Overlay.Talent);
        c.Host.Seconds(40);
        Assert.Equal(0, c.Potion.PotionsInHand);
        Assert.Equal(1f, c.Potion.RefillProgress);
    }

    [Fact]
    public void A_fallen_hero_waiting_on_the_revival_offer_drinks_nothing_and_stays_fallen_across_a_restart()
    {
        var c = Ready(autoNum: 3);
        c.Potion.PotionsInHand = 3;
        c.Role.BlockChance = c.Role.DodgeChance = 0;
        c.Role.Life = 1;
        c.Role.TakeDamage(1_000_000, HitKind.Normal);
        Assert.True(c.Host.Node("AD2").ActiveSelf);
        c.Host.Frames(10);
        c.Host.Tap("Role/Potion");
        Assert.Equal(3, c.Potion.PotionsInHand);
        Assert.True(c.Role.Life <= 0);
        Assert.True(c.Store.GetInt("Life") <= 0);

        // closed here and opened again: the offer comes back, the hero still fallen
        var again = GameHost.Make(c.Store);
        again.Start("Att");
        Assert.True(again.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 5));
        again.Seconds(4);
        Assert.True(again.Node("AD2").ActiveSelf);
        Assert.True(OnScreen.Get<Hero>()!.Life <= 0);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
    }

    [Fact]
    public void No_potion_after_the_run_has_ended()
    {
        var c = Ready();
        c.Role.Life = 10;
        c.Role.EndRun(RunOutcome.Lost);
        c.Potion.Drink();
        Assert.Equal(3, c.Potion.PotionsInHand);
        Assert.Equal(10, c.Role.Life);
    }
}
