using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

public class HeroDamageTests
{
    static (HeadlessHost host, MemoryStore store, Role role) Hero(Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        store.SetInt("ad2", 2);
        prepare?.Invoke(store);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => AttData.Instance!.roleover == 1 && AttData.Instance.over == 1, 5));
        var role = Role.Instance!;
        role.def = 0;
        return (host, store, role);
    }

    static string LastText(Role role) => role.Node.Children.Last(c => c.Get<AttText>() != null).Label!.Text;

    [Theory]
    [InlineData(100f, 0f, 0, "格挡")]
    [InlineData(100f, 100f, 0, "闪避")]   // the dodge roll comes after a block and wins the text
    [InlineData(0f, 0f, 1, "免疫")]
    public void Hits_that_do_nothing(float block, float dodge, int immune, string text)
    {
        var (_, store, role) = Hero();
        role.block = block;
        role.dodge = dodge;
        role.num_9 = immune;
        int life = role.life;
        role.DealDamage(50, 1);
        Assert.Equal(life, role.life);
        Assert.Equal(text, LastText(role));
        Assert.Equal(life, store.GetInt("Life"));
    }

    [Fact]
    public void No_single_hit_takes_more_than_the_cap()
    {
        var (_, _, role) = Hero();
        role.max_life = role.life = 500;
        role.die_max_life = 20;
        role.DealDamage(100000, 1);
        Assert.Equal(400, role.life);
        Assert.Equal("-100", LastText(role));
    }

    [Theory]
    [InlineData(40f, 14, 0, "-36")]   // 40 - 4 = 36 < 50: the shield takes it all
    [InlineData(60f, 0, 4, "-4")]     // 60 - 6 = 54: the shield breaks and life loses 4
    public void The_shield_takes_hits_first(float hit, int shieldAfter, int lifeLost, string text)
    {
        var (host, _, role) = Hero();
        role.max_life = role.life = 1000;
        role.shield = 50;
        role.shield_def = 10;
        role.shieldFillAmount();
        role.DealDamage(hit, 1);
        Assert.Equal(shieldAfter, role.shield);
        Assert.Equal(1000 - lifeLost, role.life);
        Assert.Equal(text, LastText(role));
        Assert.Equal(shieldAfter > 0, host.Node("Role/Shield").ActiveSelf);
    }

    [Fact]
    public void A_hit_the_size_of_the_shield_empties_it_and_takes_no_life()
    {
        var (_, _, role) = Hero();
        role.max_life = role.life = 1000;
        role.shield = 50;
        role.counterattack = 100;
        role.DealDamage(50, 1);
        Assert.Equal(0, role.shield);
        Assert.Equal(1000, role.life);
        Assert.Equal("", LastText(role));
    }

    [Fact]
    public void Healing_and_energy()
    {
        var (_, store, role) = Hero();
        role.max_life = 100;
        role.life = 50;
        role.Treatment(0);
        Assert.Equal(51, role.life);
        Assert.Equal("+1", LastText(role));
        role.life = 100;
        role.Treatment(50);
        Assert.Equal(100, role.life);
        Assert.Equal("+50", LastText(role));
        Assert.Equal(100, store.GetInt("Life"));
        role.mana = 10;
        role.skillConsume(30, 1);
        Assert.Equal(-20, role.mana);
        role.skillConsume(1000, 2);
        Assert.Equal(role.max_mana, role.mana);
        role.LifeDeal(30.9f);
        Assert.Equal(70, role.life);
        Assert.Equal(70, store.GetInt("Life"));
    }

    [Fact]
    public void Each_revival_makes_the_hero_stronger_by_its_percent_and_is_saved()
    {
        var (_, store, role) = Hero();
        role.foundation_att = role.att = 100;
        role.foundation_def = role.def = 50;
        role.foundation_life = role.max_life = 1000;
        role.be_reborn_num = 20;
        role.be_reborn = 2;
        role.mana = 0;
        role.life = 1;
        role.DealDamage(1_000_000, 1);
        Assert.Equal((120, 60, 1200, 1200), (role.att, role.def, role.max_life, role.life));
        Assert.Equal(role.max_mana, role.mana);
        Assert.Equal((1, 1200, 1200), ((int)store.GetInt("Role_die"), (int)store.GetInt("Life"), (int)store.GetInt("foundation_life")));
        role.life = 1;
        role.DealDamage(1_000_000, 1);
        Assert.Equal((144, 72, 1440), (role.att, role.def, role.max_life));
    }

    [Fact]
    public void The_second_death_offers_a_video_revival_and_declining_ends_the_run()
    {
        var (host, store, role) = Hero(s => s.SetInt("user_masonry", 7));
        role.be_reborn = 1;
        role.life = 1;
        role.DealDamage(1_000_000, 1);
        Assert.Equal(role.max_life, role.life);
        role.life = 1;
        role.DealDamage(1_000_000, 1);
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal("观看广告可复活，剩余复活次数2/2", host.Node("AD2/ScenesGrid/ScenesText").Label!.Text);
        Assert.Equal(2, AttData.Instance!.stop);
        Assert.True(role.life <= 0);

        host.TapText("放弃复活");
        Assert.False(host.Node("AD2").ActiveSelf);
        Assert.True(host.Node("gameover").ActiveSelf);
        Assert.Equal("失败", host.Node("gameover/AccountGrid/Tg").Label!.Text);
        Assert.Equal(7, store.GetInt("masonry"));
        Assert.Equal(2, store.GetInt("ispay"));
    }

    [Fact]
    public void With_no_video_revivals_left_the_hero_dies_at_once()
    {
        var (host, store, role) = Hero(s => s.SetInt("ad2", 0));
        role.life = 1;
        role.DealDamage(1_000_000, 1);
        Assert.False(host.Node("AD2").ActiveSelf);
        Assert.Equal(0, role.life);
        Assert.Equal(2, AttData.Instance!.over);
        Assert.Equal("失败", host.Node("gameover/AccountGrid/Tg").Label!.Text);
    }

    [Fact]
    public void A_hero_resumed_dead_goes_through_the_death_check_at_once()
    {
        var store = GameHost.NewRun();
        store.SetInt("ispay", 1);
        store.SetInt("plot", 9);
        store.SetInt("foundation_att", 50);
        store.SetInt("foundation_def", 10);
        store.SetInt("foundation_life", 300);
        store.SetInt("Max_life", 300);
        store.SetInt("Life", -12);
        store.SetInt("ad2", 1);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => AttData.Instance!.roleover == 1, 5));
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal("观看广告可复活，剩余复活次数1/2", host.Node("AD2/ScenesGrid/ScenesText").Label!.Text);
    }

    [Fact]
    public void A_hero_beaten_below_zero_shows_zero_life_on_the_revival_offer()
    {
        var (host, _, role) = Hero();
        role.block = role.dodge = 0;
        role.shield = 0;
        role.life = 2;
        role.DealDamage(role.max_life * 10f, 1);
        Assert.True(role.life < 0);
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal("0/" + role.max_life, role.lifeText!.Label!.Text);
        Assert.Equal(0f, role.lifeBar!.Image!.FillAmount);
    }
}
