using System.Globalization;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Potions;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Floors;
using Tower.Game.Run.Town;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using Tower.Game.Video;

namespace Tower.Game.Tests.Run;

/// <summary>A run closed in the middle of a fight and continued ("是" at home) takes the fight up
/// where it was: the same enemy as worn down as it was, the potions, the cooldowns, the revival offer
/// and the town; restarting gains no floor, gold or diamond.</summary>
public class BattleResumeTests
{
    static Enemy Foe => OnScreen.Get<Enemy>()!;

    /// <summary>A new run of hero 1 on <paramref name="stage"/>, standing on the floor below
    /// <paramref name="floor"/> with the battle clocks frozen; the kill of the battle screen's own
    /// enemy brings the climb to <paramref name="floor"/>.</summary>
    static (HeadlessHost Host, MemoryStore Store) Climbed(int floor, int stage = 1, Action<MemoryStore>? prepare = null, Action<Hero>? beforeKill = null)
    {
        var store = GameHost.NewRun(stage: stage);
        store.SetInt("level_num", floor - 1);
        store.SetInt("max_level_id", stage);
        store.SetInt("ad2", 2);
        store.SetInt("user_money", 100_000);
        prepare?.Invoke(store);
        var host = GameHost.Battle(store);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        var role = OnScreen.Get<Hero>()!;
        role.FloorEventChance = -1000;
        beforeKill?.Invoke(role);
        Kill();
        return (host, store);
    }

    static void Kill() => Foe.TakeDamage(Foe.Life + 1, HitKind.Normal, 2);

    /// <summary>The game closed and opened again on the same save: the run is continued at home.</summary>
    static HeadlessHost Continue(MemoryStore store, int seed = 2)
    {
        var host = GameHost.Make(store, seed);
        host.Start("Home");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.CharacterTable != null, 2));
        host.TapText("是");
        Assert.Equal("Att", host.Runtime.ScreenName);
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready && !OnScreen.Get<GameScreen>().IsHeld(GameScreen.Overlay.Loading), 10),
            string.Join("\n", host.Runtime.LogLines));
        return host;
    }

    /// <summary>Everything of the enemy: what is shown of it, its kind, its numbers and the floor's boss factor.</summary>
    static string Seen(HeadlessHost host)
    {
        var e = Foe;
        string Text(string path) => host.Node("Enemy/" + path).Label!.Text;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Text("Name")} {host.Node("Enemy/EnemyImage").Image!.Picture} kind {(int)e.Kind} factor {e.FloorController!.StrengthFactor} att {e.Attack}/{e.BaseAttack} " +
            $"def {e.Defence}/{e.BaseDefence} life {e.Life}/{e.MaxLife} gold {e.Gold} shows {Text("LifeBar/Text")} {Text("Stats/AttValue")} " +
            $"{Text("Stats/DefValue")} bar {host.Node("Enemy/LifeBar/Fill").Image!.FillAmount}");
    }

    /// <summary>What the run has gained: floor, gold, diamonds, stages, achievements.</summary>
    static string Gains(IStore s) =>
        $"floor {s.GetInt("level_num")} gold {s.GetInt("user_money")} diamonds {s.GetInt("user_masonry")}/{s.GetInt("masonry")} " +
        $"stages {s.GetInt("max_level_id")} run {s.GetInt("ispay")} {s.GetString("Achievement")}";

    public static TheoryData<string> Fights => new()
    {
        "ordinary", "boss", "last boss", "level boss", "cave boss", "scene boss", "scene enemy",
    };

    /// <summary>The climb brought to the fight of each kind, part of the enemy's life taken.</summary>
    static (HeadlessHost Host, MemoryStore Store) Fight(string kind)
    {
        var (host, store) = kind switch
        {
            "boss" => Climbed(100),
            "last boss" => Climbed(300),
            "level boss" => Climbed(600, stage: 5),
            _ => Climbed(57),
        };
        // the floor event's hidden cave, and the fights of the hero scene
        if (kind == "cave boss") Foe.FloorController!.ChangeFloor(Foe, OnScreen.Get<Hero>(), FightKind.Boss, 0);
        if (kind is "scene boss" or "scene enemy")
        {
            int type = kind == "scene boss" ? 2 : 3;
            store.SetInt("my_sc_over", 1);
            store.SetInt(type == 2 ? "my_boss" : "my_enemy", 1);
            Foe.FloorController!.ChangeFloor(Foe, OnScreen.Get<Hero>(), (FightKind)type, 4);
        }
        Foe.TakeDamage(Foe.MaxLife / 3, HitKind.Normal, 2);
        return (host, store);
    }

    [Theory]
    [MemberData(nameof(Fights))]
    public void A_continued_run_meets_the_same_enemy_as_worn_down_as_it_was(string kind)
    {
        var (host, store) = Fight(kind);
        string before = Seen(host), gains = Gains(store);
        Assert.True(Foe.Life < Foe.MaxLife && Foe.Life > 0);
        Assert.DoesNotContain("Img/Enemy/slime", before);
        long money = Foe.Gold;

        var again = Continue(store);
        Assert.Equal(before, Seen(again));
        Assert.True(Foe.Restored);
        Assert.Equal(gains, Gains(store));
        // a while into the fight, the hero holding his blows: nothing is set up anew or gained
        OnScreen.Get<Hero>()!.Invulnerable = 1;
        OnScreen.Get<Hero>().AttackInterval = 1e9f;
        again.Seconds(3);
        Assert.Equal(before, Seen(again));
        Assert.Equal(gains, Gains(store));
        Assert.Empty(again.Runtime.LogLines);
        if (kind.StartsWith("scene", StringComparison.Ordinal)) return;

        // its kill moves the climb on as the kept enemy's kill would have
        long floor = store.GetInt("level_num"), gold = store.GetInt("user_money"), stages = store.GetInt("max_level_id");
        Kill();
        if (floor == FloorController.LastFloorOf((int)store.GetInt("level")))
            Assert.Equal((2L, stages + 1, floor), (store.GetInt("ispay"), store.GetInt("max_level_id"), store.GetInt("level_num")));
        else Assert.Equal((floor + 1, gold + money), (store.GetInt("level_num"), store.GetInt("user_money")));
    }

    [Fact]
    public void The_stage_is_cleared_by_its_last_boss_only_once_a_restart_has_brought_it_back()
    {
        var (_, store) = Climbed(300);
        string boss = Foe.NameText!.Label!.Text;
        Assert.EndsWith("（首领）", boss);
        for (int restart = 2; restart <= 3; restart++)
        {
            Continue(store, restart);
            Assert.Equal((1L, 1L, 300L), (store.GetInt("ispay"), store.GetInt("max_level_id"), store.GetInt("level_num")));
            Assert.Equal(boss, Foe.NameText!.Label!.Text);
            // the battle screen's own enemy would fall to a blow of its whole life
            Foe.TakeDamage(24, HitKind.Normal, 2);
            Assert.Equal(1, store.GetInt("ispay"));
        }
        Kill();
        Assert.Equal((2L, 2L), (store.GetInt("ispay"), store.GetInt("max_level_id")));
    }

    [Fact]
    public void A_floor_held_by_an_event_gets_its_own_enemy_and_pays_nothing_for_it()
    {
        var (host, store) = Climbed(15, beforeKill: r => r.FloorEventChance = 1000);
        Assert.True(host.Node("Scenes").ActiveSelf);          // the event's question
        string gains = Gains(store);

        var again = Continue(store);
        Assert.False(again.Node("Scenes").ActiveSelf);
        Assert.Equal(gains, Gains(store));
        Assert.Equal((1, 0f), ((int)Foe.Kind, Foe.MaxLife - Foe.Life));
        Assert.True(Foe.MaxLife > 24 * 1.5f, Seen(again));  // floor 15's numbers
        long gold = store.GetInt("user_money") + Foe.Gold;
        OnScreen.Get<Hero>()!.FloorEventChance = -1000;
        Kill();
        Assert.Equal((16L, gold), (store.GetInt("level_num"), store.GetInt("user_money")));
    }

    /// <summary>A fight run for a while at speed 1, the hero out of reach and the enemy too strong to fall.</summary>
    static (HeadlessHost Host, MemoryStore Store, PotionButton Potion) Running()
    {
        var (host, store) = Climbed(57);
        var role = OnScreen.Get<Hero>()!;
        role.Invulnerable = 1;
        Foe.Life = Foe.MaxLife = 1e6f;
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(1);
        return (host, store, host.Node("Role/Potion").Get<PotionButton>()!);
    }

    static HeroSkill Slot(HeadlessHost host, string id) => host.Node("Role/Bottom/BottomSkill/Skill" + id).Get<HeroSkill>()!;

    [Fact]
    public void Potions_in_hand_their_refill_and_every_cooldown_go_on_from_where_they_were()
    {
        var (host, store, potion) = Running();
        var role = OnScreen.Get<Hero>()!;
        host.Tap("Role/Potion");
        host.Tap("Role/Potion");
        host.Seconds(12);
        role.Energy = role.MaxEnergy;
        host.Tap("Role/Bottom/BottomSkill/Skill1003");
        host.Seconds(3.2);
        Assert.Equal(1, potion.PotionsInHand);
        float refill = potion.RefillProgress, cooling = Slot(host, "1003").Fill;
        string label = host.Node("Role/Bottom/BottomSkill/Skill1003/TimeText").Label!.Text;
        Assert.InRange(refill, 0.45f, 0.5f);
        Assert.InRange(cooling, 0.7f, 0.8f);
        Assert.Equal(0f, Slot(host, "1002").Fill);
        string gains = Gains(store);

        var again = Continue(store);
        var resumed = again.Node("Role/Potion").Get<PotionButton>()!;
        Assert.Equal((1, "1"), (resumed.PotionsInHand, again.Node("Role/Potion/TextNum").Label!.Text));
        // kept to the second: a continued run loses less than a second of refill or cooldown
        Assert.InRange(resumed.RefillProgress, refill, refill + 1f / PotionButton.RefillSeconds);
        Assert.Equal(resumed.RefillProgress, again.Node("Role/Potion/Veil").Image!.FillAmount);
        Assert.InRange(Slot(again, "1003").Fill, cooling, cooling + 1f / 15);
        Assert.Equal(label, again.Node("Role/Bottom/BottomSkill/Skill1003/TimeText").Label!.Text);
        Assert.Equal(0f, Slot(again, "1002").Fill);
        Assert.Equal(gains, Gains(store));

        // and they go on: the refill and the cooldown end when their time is up, not at once
        OnScreen.Get<Hero>()!.Invulnerable = 1;
        Foe.Life = Foe.MaxLife = 1e6f;
        float refillLeft = resumed.RefillProgress * PotionButton.RefillSeconds, coolLeft = Slot(again, "1003").Fill * 15;
        again.Seconds(Math.Min(refillLeft, coolLeft) - 0.5);
        Assert.Equal(1, resumed.PotionsInHand);
        Assert.True(Slot(again, "1003").Fill > 0);
        again.Seconds(Math.Abs(refillLeft - coolLeft) + 1);
        Assert.Equal((2, 0f), (resumed.PotionsInHand, Slot(again, "1003").Fill));
    }

    [Fact]
    public void A_hero_who_fell_at_a_boss_is_offered_his_revival_again_and_stands_up_against_that_boss()
    {
        var (host, store) = Climbed(200);
        Foe.TakeDamage(Foe.MaxLife / 4, HitKind.Normal, 2);
        OnScreen.Get<Hero>()!.TakeDamage(1e9f, HitKind.Normal);
        Assert.True(host.Node("AD2").ActiveSelf);
        string boss = Seen(host), gains = Gains(store);

        var again = Continue(store);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        Assert.True(again.Node("AD2").ActiveSelf);
        Assert.Equal("观看广告可复活，剩余复活次数2/2", again.Node("AD2/ScenesGrid/ScenesText").Label!.Text);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
        Assert.Equal(boss, Seen(again));
        again.Tap("AD2/ScenesGrid/Watch");
        again.Seconds(RewardedVideo.Length + 0.1);
        Assert.Equal(OnScreen.Get<Hero>()!.MaxLife, OnScreen.Get<Hero>().Life);
        Assert.Equal((BattleClock.Running, 1L), (OnScreen.Get<GameScreen>().Clock, store.GetInt("ad2")));
        Assert.Equal(boss, Seen(again));
        Assert.Equal(gains, Gains(store));
    }

    /// <summary>What the town shows and holds: its view, its entrances, the gold, and every offer drawn
    /// in its shops (shown or not), bought ones marked.</summary>
    static string Town(HeadlessHost host)
    {
        var parts = new List<string>
        {
            $"town {host.Node("Town").ActiveSelf} view {host.Node("Town/Bg/HomeClick").ActiveSelf} skills {host.Node("Town/Bg/HomeClick/Image").ActiveSelf} " +
            $"potions {host.Node("Town/Bg/HomeClick/Image2").ActiveSelf} gold {host.Node("Town/Bg/TopMoney/Money").Label!.Text} hero {host.Node("Role").ActiveSelf}",
        };
        foreach (var shop in new[] { "Town/Bg/Talents", "Town/Bg/Gambling" })
            foreach (var offer in host.Node(shop).Children.Where(n => !n.IsDestroyed && n.Find("Pay") != null))
                parts.Add($"{offer.Name} {offer.Find("Name")!.Label!.Text} {(offer.Find("Money/MoneyText") ?? offer.Find("Money"))!.FirstLabel()!.Text} " +
                          $"pay {offer.Find("Pay")!.ActiveSelf} sold {offer.Find("PayOver")!.ActiveSelf}");
        return string.Join("\n", parts);
    }

    [Fact]
    public void A_run_closed_in_a_town_continues_in_that_town_with_the_offers_it_had_drawn()
    {
        var (host, store) = Climbed(60);
        Assert.True(host.Node("Town").ActiveSelf);
        host.Tap("Town/Bg/HomeClick/Gamble");
        host.Tap("Town/Bg/Gambling/PayEquip1/Pay");
        host.Tap("Town/Bg/Close");
        OnScreen.Get<FloorController>()!.OpenShop(1);
        host.Tap("Town/Bg/Close");
        string town = Town(host), gains = Gains(store), bag = store.GetString("gridEquip");
        Assert.Contains("PayEquip1", town);
        Assert.Contains("ShopSkill", town);
        Assert.Contains("sold True", town);

        var again = Continue(store);
        Assert.Equal(town, Town(again));
        Assert.True(OnScreen.Get<GameScreen>()!.IsHeld(GameScreen.Overlay.Town));
        Assert.Equal((gains, bag), (Gains(store), store.GetString("gridEquip")));
        // the shops show what the visit drew, nothing new; what was not bought can still be bought
        again.Tap("Town/Bg/HomeClick/Gamble");
        Assert.Equal(town, Town(again).Replace("view False", "view True"));
        long gold = store.GetInt("user_money");
        var other = again.Node("Town/Bg/Gambling/PayEquip0/Pay").Get<GambleOffer>()!;
        again.Tap("Town/Bg/Gambling/PayEquip0/Pay");
        Assert.Equal(gold - other.ItemPrice, store.GetInt("user_money"));
        again.Tap("Town/Bg/Close");
        again.Tap("Town/Bg/Close2");
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        Assert.Equal(60, store.GetInt("level_num"));

        // the town has been left: the next continued run stands in the fight
        var third = Continue(store, seed: 3);
        Assert.False(third.Node("Town").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }

    [Fact]
    public void A_new_run_starts_on_the_battle_screens_own_enemy_with_three_potions_and_forgets_the_last_run()
    {
        var (host, store, _) = Running();
        host.Tap("Role/Potion");
        OnScreen.Get<Hero>()!.Energy = OnScreen.Get<Hero>().MaxEnergy;
        host.Tap("Role/Bottom/BottomSkill/Skill1003");
        host.Seconds(2);
        // the run ended; the next one is set up at home
        store.SetInt("ispay", 2);
        store.SetInt("level_num", 0);

        var fresh = GameHost.Battle(store, seed: 3);
        const string ownEnemy = "史莱姆 Img/Enemy/slime kind 1 factor 1 att 3/3 def 1/1 life 24/24 gold 8 shows 24/24 3 1 bar 1";
        Assert.Equal(ownEnemy, Seen(fresh));
        Assert.Equal(3, fresh.Node("Role/Potion").Get<PotionButton>()!.PotionsInHand);
        Assert.All(OnScreen.Get<Hero>()!.SkillSlots(), s => Assert.Equal(0f, s.Fill));

        // the first enemy's life left is kept too
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        Foe.TakeDamage(10, HitKind.Normal, 2);
        var again = Continue(store, seed: 4);
        Assert.Equal(ownEnemy.Replace("life 24/24", "life 14/24").Replace("shows 24/24", "shows 14/24").Replace("bar 1", "bar " + (14 / 24f).ToString(CultureInfo.InvariantCulture)), Seen(again));
        Assert.Equal((3, 0f), (again.Node("Role/Potion").Get<PotionButton>()!.PotionsInHand, again.Node("Role/Potion/Veil").Image!.FillAmount));
        Assert.All(OnScreen.Get<Hero>()!.SkillSlots(), s => Assert.Equal(0f, s.Fill));
    }

    public static TheoryData<string, string, string, string, string> Unusable => new()
    {
        // kept enemy, its life, potions in hand (int), refill (float), cooldowns
        { "", "", "", "", "" },
        { "{broken", "", "", "", "[1]" },
        { """{"floor":57,"ico":"bat","name":"x","equipType":1,"factor":1,"att":3,"def":1,"max_life":0,"money":8}""", "", "two", "half", "{\"1003\":\"late\"}" },
        { """{"floor":"high"}""", "12", "-1", "", "{}" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_run_kept_without_its_battle_or_with_one_that_cannot_be_read_continues_as_such_runs_always_did(
        string kept, string life, string hand, string refill, string cooldowns)
    {
        var (_, store, _) = Running();
        OnScreen.Get<Hero>()!.Energy = OnScreen.Get<Hero>().MaxEnergy;
        OnScreen.Get<FloorController>()!.OpenTown();
        void Put(string key, string value, Action<string> write)
        {
            if (value.Length == 0) store.DeleteKey(key);
            else write(value);
        }
        Put("enemy_floor", kept, v => store.SetString("enemy_floor", v));
        Put("enemy_life", life, v => store.SetFloat("enemy_life", float.Parse(v, CultureInfo.InvariantCulture)));
        Put("potion_hand", hand, v => { if (int.TryParse(v, out int n)) store.SetInt("potion_hand", n); else store.SetString("potion_hand", v); });
        Put("potion_refill", refill, v => store.SetString("potion_refill", v));
        Put("skill_cooldown", cooldowns, v => store.SetString("skill_cooldown", v));
        store.DeleteKey("town_visit");
        string gains = Gains(store);

        var again = Continue(store);
        Assert.Equal("史莱姆 Img/Enemy/slime kind 1 factor 1 att 3/3 def 1/1 life 24/24 gold 8", Seen(again).Split(" shows")[0]);
        var potion = again.Node("Role/Potion").Get<PotionButton>()!;
        Assert.Equal((3, 1f), (potion.PotionsInHand, potion.RefillProgress));
        Assert.All(OnScreen.Get<Hero>()!.SkillSlots(), s => Assert.Equal(0f, s.Fill));
        Assert.False(again.Node("Town").ActiveSelf);
        Assert.Equal(gains, Gains(store));
        // the fight goes on, and its kill sets up the next floor's enemy, kept from then on
        Kill();
        Assert.Equal(58, store.GetInt("level_num"));
        string next = Seen(again);
        Assert.Equal(next, Seen(Continue(store, seed: 3)));
    }

    /// <summary>A store that counts the writes of each key.</summary>
    sealed class CountingStore(MemoryStore inner) : IStore
    {
        public Dictionary<string, int> Writes { get; } = new();
        void Count(string key) => Writes[key] = Writes.GetValueOrDefault(key) + 1;
        public int Of(string key) => Writes.GetValueOrDefault(key);
        public long GetInt(string key) => inner.GetInt(key);
        public double GetFloat(string key) => inner.GetFloat(key);
        public string GetString(string key) => inner.GetString(key);
        public void SetInt(string key, long value) { Count(key); inner.SetInt(key, value); }
        public void SetFloat(string key, double value) { Count(key); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Count(key); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public StoreValueKind? KindOf(string key) => inner.KindOf(key);
        public void DeleteKey(string key) { Count(key); inner.DeleteKey(key); }
        public void DeleteAll() => inner.DeleteAll();
        public IReadOnlyCollection<string> Keys => inner.Keys;
    }

    [Fact]
    public void The_battle_is_kept_as_it_changes_not_every_frame()
    {
        var inner = GameHost.NewRun();
        inner.SetInt("level_num", 56);
        var store = new CountingStore(inner);
        var host = GameHost.Battle(store);
        var role = OnScreen.Get<Hero>()!;
        role.FloorEventChance = -1000;
        role.Invulnerable = 1;
        Kill();
        Foe.Life = Foe.MaxLife = 1e6f;
        host.Tap("Role/Potion");
        role.Energy = role.MaxEnergy;
        host.Tap("Role/Bottom/BottomSkill/Skill1003");
        string[] kept = ["enemy_floor", "enemy_life", "potion_hand", "potion_refill", "skill_cooldown", "town_visit"];

        // ten seconds of fight at speed 1: a write for each blow that takes life, one a second of refill and of cooldown
        store.Writes.Clear();
        float life = Foe.Life;
        host.Seconds(10);
        int blows = (int)(10 / role.CurrentAttackInterval());
        Assert.True(Foe.Life < life);
        Assert.InRange(store.Of("enemy_life"), blows - 1, blows + 1);
        Assert.InRange(store.Of("potion_refill"), 9, 11);
        Assert.InRange(store.Of("skill_cooldown"), 9, 11);
        Assert.Equal((0, 0, 0), (store.Of("enemy_floor"), store.Of("potion_hand"), store.Of("town_visit")));

        // held, nothing changes and nothing is written
        OnScreen.Get<GameScreen>()!.Hold(GameScreen.Overlay.Talent);
        store.Writes.Clear();
        host.Seconds(10);
        Assert.All(kept, k => Assert.Equal(0, store.Of(k)));
    }
}
