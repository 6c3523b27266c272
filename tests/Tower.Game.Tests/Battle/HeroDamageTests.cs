using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

public class HeroDamageTests
{
    static (HeadlessHost host, MemoryStore store, Hero role) StartHero(Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        store.SetInt("ad2", 2);
        prepare?.Invoke(store);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        var role = OnScreen.Get<Hero>()!;
        role.Defence = 0;
        return (host, store, role);
    }

    static string LastText(Hero role) => role.Node.Children.Last(c => c.Get<FloatingNumber>() != null).Label!.Text;

    [Theory]
    [InlineData(100f, 0f, 0, "格挡")]
    [InlineData(100f, 100f, 0, "闪避")]   // the dodge roll comes after a block and wins the text
    [InlineData(0f, 0f, 1, "免疫")]
    public void Hits_that_do_nothing(float block, float dodge, int immune, string text)
    {
        var (_, store, role) = StartHero();
        role.BlockChance = block;
        role.DodgeChance = dodge;
        role.Invulnerable = immune;
        int life = role.Life;
        role.TakeDamage(50, HitKind.Normal);
        Assert.Equal(life, role.Life);
        Assert.Equal(text, LastText(role));
        Assert.Equal(life, store.GetInt("Life"));
    }

    [Fact]
    public void No_single_hit_takes_more_than_the_cap()
    {
        var (_, _, role) = StartHero();
        role.MaxLife = role.Life = 500;
        role.HitCapPercent = 20;
        role.TakeDamage(100000, HitKind.Normal);
        Assert.Equal(400, role.Life);
        Assert.Equal("-100", LastText(role));
    }

    [Theory]
    [InlineData(40f, 14, 0, "-36")]   // 40 - 4 = 36 < 50: the shield takes it all
    [InlineData(60f, 0, 4, "-4")]     // 60 - 6 = 54: the shield breaks and life loses 4
    public void The_shield_takes_hits_first(float hit, int shieldAfter, int lifeLost, string text)
    {
        var (host, _, role) = StartHero();
        role.MaxLife = role.Life = 1000;
        role.Shield = 50;
        role.ShieldReductionPercent = 10;
        role.ShowShield();
        role.TakeDamage(hit, HitKind.Normal);
        Assert.Equal(shieldAfter, role.Shield);
        Assert.Equal(1000 - lifeLost, role.Life);
        Assert.Equal(text, LastText(role));
        Assert.Equal(shieldAfter > 0, host.Node("Role/Shield").ActiveSelf);
    }

    [Fact]
    public void A_hit_the_size_of_the_shield_empties_it_and_takes_no_life()
    {
        var (_, _, role) = StartHero();
        role.MaxLife = role.Life = 1000;
        role.Shield = 50;
        role.CounterattackChance = 100;
        role.TakeDamage(50, HitKind.Normal);
        Assert.Equal(0, role.Shield);
        Assert.Equal(1000, role.Life);
        Assert.Equal("", LastText(role));
    }

    [Fact]
    public void Healing_and_energy()
    {
        var (_, store, role) = StartHero();
        role.MaxLife = 100;
        role.Life = 50;
        role.Heal(0);
        Assert.Equal(51, role.Life);
        Assert.Equal("+1", LastText(role));
        role.Life = 100;
        role.Heal(50);
        Assert.Equal(100, role.Life);
        Assert.Equal("+50", LastText(role));
        Assert.Equal(100, store.GetInt("Life"));
        role.Energy = 10;
        role.ChangeEnergy(30, EnergyChange.Spend);
        Assert.Equal(-20, role.Energy);
        role.ChangeEnergy(1000, EnergyChange.Gain);
        Assert.Equal(role.MaxEnergy, role.Energy);
        role.LoseLife(30.9f);
        Assert.Equal(70, role.Life);
        Assert.Equal(70, store.GetInt("Life"));
    }

    [Fact]
    public void Each_revival_makes_the_hero_stronger_by_its_percent_and_is_saved()
    {
        var (_, store, role) = StartHero();
        role.BaseAttack = role.Attack = 100;
        role.BaseDefence = role.Defence = 50;
        role.BaseMaxLife = role.MaxLife = 1000;
        role.RevivalGainPercent = 20;
        role.RevivalsAllowed = 2;
        role.Energy = 0;
        role.Life = 1;
        role.TakeDamage(1_000_000, HitKind.Normal);
        Assert.Equal((120, 60, 1200, 1200), (role.Attack, role.Defence, role.MaxLife, role.Life));
        Assert.Equal(role.MaxEnergy, role.Energy);
        Assert.Equal((1, 1200, 1200), ((int)store.GetInt("Role_die"), (int)store.GetInt("Life"), (int)store.GetInt("foundation_life")));
        role.Life = 1;
        role.TakeDamage(1_000_000, HitKind.Normal);
        Assert.Equal((144, 72, 1440), (role.Attack, role.Defence, role.MaxLife));
    }

    [Fact]
    public void The_second_death_offers_a_video_revival_and_declining_ends_the_run()
    {
        var (host, store, role) = StartHero(s => s.SetInt("user_masonry", 7));
        role.RevivalsAllowed = 1;
        role.Life = 1;
        role.TakeDamage(1_000_000, HitKind.Normal);
        Assert.Equal(role.MaxLife, role.Life);
        role.Life = 1;
        role.TakeDamage(1_000_000, HitKind.Normal);
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal("观看广告可复活，剩余复活次数2/2", host.Node("AD2/ScenesGrid/ScenesText").Label!.Text);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.True(role.Life <= 0);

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
        var (host, store, role) = StartHero(s => s.SetInt("ad2", 0));
        role.Life = 1;
        role.TakeDamage(1_000_000, HitKind.Normal);
        Assert.False(host.Node("AD2").ActiveSelf);
        Assert.Equal(0, role.Life);
        Assert.Equal(BattleReady.NotReady, OnScreen.Get<GameScreen>()!.FightReady);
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
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 5));
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal("观看广告可复活，剩余复活次数1/2", host.Node("AD2/ScenesGrid/ScenesText").Label!.Text);
    }

    [Fact]
    public void A_hero_beaten_below_zero_shows_zero_life_on_the_revival_offer()
    {
        var (host, _, role) = StartHero();
        role.BlockChance = role.DodgeChance = 0;
        role.Shield = 0;
        role.Life = 2;
        role.TakeDamage(role.MaxLife * 10f, HitKind.Normal);
        Assert.True(role.Life < 0);
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal("0/" + role.MaxLife, role.LifeText!.Label!.Text);
        Assert.Equal(0f, role.LifeBar!.Image!.FillAmount);
    }
}
