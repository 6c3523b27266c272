using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

public class PotionTests
{
    sealed record Ctx(HeadlessHost Host, MemoryStore Store, Role Role, Potion Potion);

    /// <summary>A fight with the battle clocks frozen (speed 0), so only what a test does changes life.</summary>
    static Ctx Ready(int? autoNum = null, Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        store.SetInt("ad2", 2);
        if (autoNum is { } n)
        {
            var system = AttData.DefaultSystem();
            system["medicament"] = Json.Text(new JsonObject { ["num"] = n, ["isopen"] = 1 });
            store.SetString("system", Json.Text(system));
        }
        prepare?.Invoke(store);
        var host = GameHost.Battle(store);
        AttData.Instance!.quicken = 0;
        var role = Role.Instance!;
        return new Ctx(host, store, role, host.Node("Role/Potion").Get<Potion>()!);
    }

    static string Count(Ctx c) => c.Host.Node("Role/Potion/TextNum").Label!.Text;

    [Fact]
    public void At_threshold_100_the_hero_drinks_every_frame_even_at_full_life()
    {
        var c = Ready(autoNum: 3);
        // the first frames after the fight started have already emptied the hand
        c.Potion.potion_num = 3;
        c.Role.life = c.Role.max_life;
        c.Host.Frames(1);
        Assert.Equal(2, c.Potion.potion_num);
        Assert.Equal("2", Count(c));
        c.Host.Frames(2);
        Assert.Equal(0, c.Potion.potion_num);
        Assert.Equal(1f, c.Host.Node("Role/Potion/Veil").Image!.FillAmount);
        c.Host.Frames(3);
        Assert.Equal(0, c.Potion.potion_num);
    }

    [Theory]
    [InlineData(26, 3)]
    [InlineData(25, 2)]
    public void At_num_0_the_hero_drinks_at_25_percent_or_less(int life, int left)
    {
        var c = Ready(autoNum: 0);
        c.Role.max_life = 100;
        c.Role.life = life;
        c.Host.Frames(1);
        Assert.Equal(left, c.Potion.potion_num);
        Assert.Equal(left == 3 ? life : life + 20, c.Role.life);
        if (left < 3) Assert.Equal(life + 20, c.Store.GetInt("Life"));
    }

    [Theory]
    [InlineData(701, 1050)]   // healed to 901 of 1000: above 90 percent
    [InlineData(700, 1000)]   // healed to 900: exactly 90 percent is not above
    public void A_potion_that_heals_above_90_percent_grants_its_maximum_life(int life, int maxAfter)
    {
        var c = Ready();
        c.Role.max_life = c.Role.foundation_life = 1000;
        c.Role.life = life;
        c.Role.potion_life = 20;
        c.Role.potion_max_life = 50;
        c.Role.potion_max_att = 2;
        c.Role.potion_max_def = 3;
        var (att, def) = (c.Role.att, c.Role.def);
        c.Host.Tap("Role/Potion");
        Assert.Equal(life + 200, c.Role.life);
        Assert.Equal(maxAfter, c.Role.max_life);
        Assert.Equal((att + 2, def + 3), (c.Role.att, c.Role.def));
        Assert.Equal(att + 2, c.Store.GetInt("foundation_att"));
        Assert.Equal(2, c.Potion.potion_num);
        Assert.Equal("2", Count(c));
        Assert.StartsWith("攻击：" + (att + 2), c.Host.Node("Role/AttributeLeft").Label!.Text);
    }

    [Fact]
    public void A_tap_with_no_potion_in_hand_changes_nothing()
    {
        var c = Ready();
        c.Potion.potion_num = 0;
        c.Role.life = 10;
        c.Role.potion_max_att = 5;
        int att = c.Role.att;
        c.Host.Tap("Role/Potion");
        Assert.Equal((10, att, 0), (c.Role.life, c.Role.att, c.Potion.potion_num));
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 15)]
    public void Potions_come_back_one_per_30_seconds_of_battle_time(int speed, int period)
    {
        var c = Ready();
        c.Role.life = c.Role.max_life = 1_000_000_000;
        Enemy.Instance!.life = Enemy.Instance.max_life = 1e12f;
        Enemy.Instance.att = 0;
        c.Potion.potion_num = 0;
        c.Potion.potion_time = 1;
        AttData.Instance!.quicken = speed;
        double start = c.Host.Runtime.Time;
        void At(double t) => c.Host.Seconds(start + t - c.Host.Runtime.Time);
        for (int k = 1; k <= 3; k++)
        {
            At(k * period - 0.1);
            Assert.Equal(k - 1, c.Potion.potion_num);
            At(k * period + 0.05);
            Assert.Equal(k, c.Potion.potion_num);
            Assert.Equal(k.ToString(), Count(c));
        }
        // full: nothing more comes
        c.Host.Seconds(2 * period);
        Assert.Equal(3, c.Potion.potion_num);
    }

    [Fact]
    public void Nothing_comes_back_while_the_battle_is_held()
    {
        var c = Ready();
        AttData.Instance!.quicken = 1;
        c.Potion.potion_num = 0;
        AttData.Instance.Hold(AttData.Overlay.Talent);
        c.Host.Seconds(40);
        Assert.Equal(0, c.Potion.potion_num);
        Assert.Equal(1f, c.Potion.potion_time);
    }

    [Fact]
    public void A_fallen_hero_waiting_on_the_revival_offer_drinks_nothing_and_stays_fallen_across_a_restart()
    {
        var c = Ready(autoNum: 3);
        c.Potion.potion_num = 3;
        c.Role.block = c.Role.dodge = 0;
        c.Role.life = 1;
        c.Role.DealDamage(1_000_000, 1);
        Assert.True(c.Host.Node("AD2").ActiveSelf);
        c.Host.Frames(10);
        c.Host.Tap("Role/Potion");
        Assert.Equal(3, c.Potion.potion_num);
        Assert.True(c.Role.life <= 0);
        Assert.True(c.Store.GetInt("Life") <= 0);

        // closed here and opened again: the offer comes back, the hero still fallen
        var again = GameHost.Make(c.Store);
        again.Start("Att");
        Assert.True(again.RunUntil(() => AttData.Instance!.roleover == 1, 5));
        again.Seconds(4);
        Assert.True(again.Node("AD2").ActiveSelf);
        Assert.True(Role.Instance!.life <= 0);
        Assert.Equal(2, AttData.Instance!.stop);
    }

    [Fact]
    public void No_potion_after_the_run_has_ended()
    {
        var c = Ready();
        c.Role.life = 10;
        c.Role.Die(2);
        c.Potion.apply();
        Assert.Equal(3, c.Potion.potion_num);
        Assert.Equal(10, c.Role.life);
    }
}
