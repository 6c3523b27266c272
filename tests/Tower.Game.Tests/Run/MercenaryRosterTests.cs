using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>The hired mercenaries who join a run: the record brought up to the story and the stages
/// reached, the order they step into the row, their upkeep, and a resumed run.</summary>
public class MercenaryRosterTests
{
    static (MemoryStore store, Tower.Engine.Hosting.HeadlessHost host) NewRun(string? record, int maxLevel, int plot, int hero = 1,
        Action<MemoryStore>? more = null, string? damagedLater = null)
    {
        var store = GameHost.NewRun(hero);
        if (record != null) store.SetString("mercenary", record);
        store.SetInt("max_level_id", maxLevel);
        store.SetInt("plot", plot);
        more?.Invoke(store);
        return (store, GameHost.Battle(store, afterStartUp: () => { if (damagedLater != null) store.SetString("mercenary", damagedLater); }));
    }

    static string Row() => string.Join(" ", OnScreen.Get<Hero>()!.Mercenaries().Select(m => $"{m.Id}:{m.Level}"));

    [Theory]
    // the first stage not yet cleared: the story decides
    [InlineData("{}", 1, 3, """{"1001":{"lv":1,"exp":0,"event":1}}""", "1001:1")]
    [InlineData("""{"1003":{"lv":2,"exp":5,"event":1}}""", 1, 3, """{"1001":{"lv":1,"exp":0,"event":1}}""", "1001:1")]
    [InlineData("{}", 1, 1, "{}", "")]
    [InlineData("""{"1001":{"lv":3,"exp":7,"event":0}}""", 1, 5,
        """{"1001":{"lv":3,"exp":7,"event":1},"1002":{"lv":1,"exp":0,"event":1}}""", "1001:3 1002:1")]
    // stages cleared: the first two join, the others become known
    [InlineData("{}", 2, 1, """{"1001":{"lv":1,"exp":0,"event":1},"1002":{"lv":1,"exp":0,"event":1}}""", "1001:1 1002:1")]
    [InlineData("{}", 6, 1,
        """{"1001":{"lv":1,"exp":0,"event":1},"1002":{"lv":1,"exp":0,"event":1},"1003":{"lv":1,"exp":0,"event":0},"1004":{"lv":1,"exp":0,"event":0}}""",
        "1001:1 1002:1")]
    [InlineData("""{"1002":{"lv":4,"exp":1,"event":1},"1004":{"lv":2,"exp":0,"event":1},"1003":{"lv":5,"exp":0,"event":1},"1001":{"lv":3,"exp":9,"event":1}}""", 6, 9,
        """{"1002":{"lv":4,"exp":1,"event":1},"1004":{"lv":2,"exp":0,"event":1},"1003":{"lv":5,"exp":0,"event":1},"1001":{"lv":3,"exp":9,"event":1}}""",
        "1001:3 1004:2 1003:5 1002:4")]
    public void The_record_is_brought_up_to_date_and_the_chosen_ones_join_in_their_order(string record, int maxLevel, int plot, string stored, string row)
    {
        NewRun(record, maxLevel, plot);
        Assert.Equal(stored, StoreOf("mercenary"));
        Assert.Equal(row, Row());
        Assert.Equal(20 * row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, OnScreen.Get<Hero>()!.MercenaryUpkeepPercent);
        foreach (var m in OnScreen.Get<Hero>().Mercenaries()) Assert.Equal((m.MaxLife, 1), (m.Life, m.LifeState));
    }

    [Fact]
    public void Without_a_record_nobody_joins_and_nothing_is_written()
    {
        var (store, _) = NewRun(null, 6, 9);
        Assert.Empty(OnScreen.Get<Hero>()!.Mercenaries());
        Assert.False(store.HasKey("mercenary"));
        Assert.Equal(0, OnScreen.Get<Hero>().MercenaryUpkeepPercent);
    }

    [Fact]
    public void An_unreadable_record_costs_the_run_its_mercenaries_not_its_start()
    {
        // damaged after start-up, which would have reset it: the run's own reading is what is tried here
        var (_, host) = NewRun(null, 6, 9, damagedLater: """{"1001":{"lv":"高","exp":0,"event":1}}""");
        Assert.Equal(BattleReady.Ready, OnScreen.Get<GameScreen>()!.HeroReady);
        Assert.Empty(OnScreen.Get<Hero>()!.Mercenaries());
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("mercenaries could not join"));
    }

    static string StoreOf(string key) => Tower.Engine.Runtime.GameRuntime.Current!.Store.GetString(key);

    /// <summary>A run closed and opened again: the same hired units stand in the row, at their stored
    /// level and full life, their upkeep withheld again, and the home mercenary skills counted again.</summary>
    [Fact]
    public void A_resumed_run_brings_the_same_mercenaries_back_with_their_upkeep_and_the_home_mercenary_skills()
    {
        var (store, host) = NewRun("""{"1001":{"lv":3,"exp":9,"event":1},"1002":{"lv":2,"exp":0,"event":1}}""", 2, 9,
            more: s => s.SetString("publicSkill", """{"17":2,"18":1}"""));
        var role = OnScreen.Get<Hero>()!;
        Assert.Equal((40, 20, 3), (role.MercenaryUpkeepPercent, role.MercenaryUpkeepRefundPercent, role.MercenarySlots));
        string row = Row();
        foreach (var m in role.Mercenaries()) m.Life = 1;
        host.Frames(2);

        GameHost.Battle(store, seed: 2);
        var again = OnScreen.Get<Hero>()!;
        Assert.NotSame(role, again);
        Assert.Equal(row, Row());
        Assert.All(again.Mercenaries(), m => Assert.Equal(m.MaxLife, m.Life));
        Assert.Equal((40, 20, 3), (again.MercenaryUpkeepPercent, again.MercenaryUpkeepRefundPercent, again.MercenarySlots));
        // the upkeep is withheld from the next enemy's gold again: 40 percent of 8 is 3, a fifth of it
        // given back (0 when truncated)
        OnScreen.Get<Enemy>()!.TakeDamage(1e9f, HitKind.Normal, 2);
        Assert.Equal(8 - 3, OnScreen.Get<Enemy>().Gold);
    }
}
