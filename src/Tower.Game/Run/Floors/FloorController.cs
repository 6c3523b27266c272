using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Motion;
using Tower.Game.Battle.Statuses;
using Tower.Game.Content;
using Tower.Game.Home.Achievements;
using Tower.Game.Run.Events;
using Tower.Game.Run.Story;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Run.Floors;

/// <summary>
/// The floor controller: every kill moves the climb one floor up, pays gold and diamonds, applies
/// the floor bonuses and sets up the next enemy, scaled to the floor; a stage ends after its last floor.
/// </summary>
public sealed partial class FloorController : Component
{
    public const int Endless = FloorRewards.EndlessLastFloor;

    public Random Random = null!;
    /// <summary>The controller's own copy of Role.json, used for every enemy of the run.</summary>
    public RoleData? CharacterTable;
    public Node? HeroNode;
    /// <summary>The talent panel.</summary>
    public Node? TalentLevelPanel;
    /// <summary>The town panel.</summary>
    public Node? Town;
    /// <summary>The event panel.</summary>
    public Node? ScenePanel;
    public Hero? Hero;
    /// <summary>The enemy strength factor of the current floor: 1 ordinary, floor / 300 + 2 for a boss.</summary>
    public int StrengthFactor = 1;
    public Template? SkillOfferTemplate;
    /// <summary>The last floor of the run.</summary>
    public int LastFloor;
    /// <summary>Floor-event cool-down: 5 when an event opens, one less per floor change; events open at 0.</summary>
    public int EventCooldown;

    /// <summary>The achievement counters, changed on every floor: kept parsed here.</summary>
    readonly ParsedKey _achievements = new(StoreKeys.Achievements);

    // displays
    public Node? FloorText;
    public Node? GoldText;
    public Node? DiamondText;
    public Node? TownGoldText;
    public Node? TalentLevelText;

    public override void Awake()
    {
        Services.Add(this);
        Random = NewRandom();
        StartSequence(LoadCharacterTable("/Json/Role.json"));
        Hero = HeroNode?.Get<Hero>();
        SkillOfferTemplate = Runtime.Layouts.Get("Att/ShopSkill");
        LastFloor = LastFloorOf(StoreKeys.Stage.Value);
        // the introduction plays before the first floor is climbed: it shows the first floor, never a floor 0
        Display.Text(FloorText, "第" + Math.Max(1, StoreKeys.Floor.Value) + "层");
        Display.Text(GoldText, GoldShown);
        Display.Text(DiamondText, StoreKeys.RunDiamonds.Value.ToString());
        ShowTalentLevel();
    }

    /// <summary>Stages of 300 floors, 600 from stage 5, 900 from stage 10, ...; endless mode (0) has a million.</summary>
    public static int LastFloorOf(int stage) => stage == 0 ? Endless : (stage + 5) / 5 * 300;

    public IEnumerable<Wait?> LoadCharacterTable(string path) => TableLoader.Load(this, path, TableReader.Role, o =>
    {
        CharacterTable = o;
        SetUpHeldFloor();
        if (Services.Get<GameScreen>() is { } screen) screen.FightStarted();
    }, (p, fault) => Runtime.Log($"data table {p}: {fault}"));

    /// <summary>
    /// The floor change: one floor up, or a boss fight or a scene enemy on the floor reached.
    /// <paramref name="enemyKey"/> is the ordinary enemy to use, 0 to draw one.
    /// </summary>
    public void ChangeFloor(Enemy enemy, Hero? hero, FightKind kind, int enemyKey)
    {
        var data = Services.Get<GameScreen>();
        // a hero scene under way takes the floor change over: it goes on from where it stands
        if (kind == FightKind.Climb && StoreKeys.HeroSceneState.Value == 1 && Services.Get<FloorEvents>() is { } scene)
        {
            data?.Hold(GameScreen.Overlay.Scene);
            scene.NextSceneStep(SceneBossOutcome.None, 1);
            return;
        }
        if (EventCooldown >= 1) EventCooldown--;
        var achievements = _achievements.Get(AchievementCounters.Initial);
        if (kind == FightKind.Climb)
        {
            int next = RunProgress.ClimbOneFloor();
            if (next < LastFloor)
            {
                AchievementCounters.Add(achievements, "level_num", 1);
                if (AchievementCounters.Counter(achievements, "max_level_num") < next) AchievementCounters.SetCounter(achievements, "max_level_num", next);
            }
        }
        int n = StoreKeys.Floor.Value;
        int stage = StoreKeys.Stage.Value;

        if (n > LastFloor)
        {
            if (AchievementCounters.Counter(achievements, "max_level_num") < LastFloor) AchievementCounters.SetCounter(achievements, "max_level_num", LastFloor);
            if (stage == StoreKeys.HighestOpenStage.Value)
            {
                StoreKeys.HighestOpenStage.Value += 1;
                AchievementCounters.SetCounter(achievements, "level", StoreKeys.HighestOpenStage.Value);
            }
            RunProgress.StopAt(LastFloor);
            _achievements.Put(achievements);
            hero?.EndRun(RunOutcome.Cleared);
            return;
        }

        int stageBonus = FloorRewards.StageBonus(LastFloor == Endless, n, stage);
        // a boss fight or a scene enemy set up on the floor already reached pays that floor nothing again
        bool moved = kind == FightKind.Climb;

        if (moved && n >= 2)
        {
            RunProgress.EarnGold(enemy.Gold);
            Sounds.Play(Sounds.Gold);
            Services.Get<BattleMotion>()?.GoldFlies();
            AchievementCounters.Add(achievements, "money", enemy.Gold);
            Display.Text(GoldText, GoldShown);
        }
        Display.Text(FloorText, "第" + n + "层");
        _achievements.Put(achievements);

        if (moved) ApplyFloorBonuses();

        if (moved && FloorRewards.PaysDiamonds(n))
        {
            RunProgress.EarnDiamonds(FloorRewards.TenthFloorDiamonds(n, stage, LastFloor == Endless, StoreKeys.TenthFloorDiamondBonus.Value));
            Sounds.Play(Sounds.Diamond);
            Services.Get<BattleMotion>()?.DiamondFlies();
            Display.Text(DiamondText, StoreKeys.RunDiamonds.Value.ToString());
        }

        // a story plot due on this floor takes the rest of the floor change over
        if (kind == FightKind.Climb && Services.Get<FloorEvents>()?.StartDuePlot() == 1)
        {
            HeldFloorTalentStep(n);
            return;
        }

        int o = Random.Next(1, 100);
        bool eventDue = FloorRewards.EventDue(o, hero?.FloorEventChance ?? 0, EventCooldown, kind == FightKind.Climb, n, LastFloor);
        if (eventDue && OpenEvent(enemy, n)) return;

        // the statuses on the old enemy end before the next one is set up in the same record, so that
        // what they undo lands on the enemy they were put on; the next enemy starts unslowed, unbroken
        // and awake
        TimedStatus.EndAll(enemy.StatusRow);
        enemy.SlowPercent = 0;
        enemy.DefenceBreakPercent = 0;
        enemy.Stunned = 0;
        NextEnemy(enemy, hero, kind, enemyKey, n, stage, stageBonus);
        enemy.ShowStats();
        Services.Get<BattleMotion>()?.FloorArrives(enemy.Kind != EnemyKind.Ordinary);

        if (hero != null && hero.FloorShieldPercent >= 1)
        {
            hero.Shield = HeroDamage.ShieldGain(hero.Shield, hero.MaxLife, hero.MaxLife * hero.FloorShieldPercent / 100);
            hero.ShowShield();
        }
        // a fallen hero waiting on the revival offer is not healed back to life by the climb
        if (hero != null && hero.LifeRecoveryPercent >= 1 && hero.Life > 0)
            hero.Heal(hero.LifeRecoveryPercent * hero.MaxLife / 100);
        Display.Text(TownGoldText, GoldShown);
        if (moved && n % 5 == 0) GainTalentLevel();
        ShowTalentLevel();
        // 21. every sixtieth floor the town opens, unless the run menu skips towns
        if (moved && n % 60 == 0 && !TownsSkipped()) OpenTown();
    }

    /// <summary>Holds the battle and hands the floor to a floor event; the enemy record keeps its
    /// old numbers until the event's answer calls the floor change again.</summary>
    bool OpenEvent(Enemy enemy, int n)
    {
        var events = Services.Get<FloorEvents>();
        if (events == null) return false;
        // before the event, whose answer may climb on at once
        HeldFloorTalentStep(n);
        EventCooldown = 5;
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Event);
        events.StartFloorEvent(enemy, this);
        return true;
    }

    /// <summary>
    /// A floor held by a plot or an event keeps its talent step: the floor change that climbs to it gives
    /// it as it hands the floor over (an unheld floor gives it once the next enemy is set up). A boss
    /// fight or scene enemy set up later on that floor does not climb, so it never gives it again; and
    /// the step is stored in the same frame as the floor, so after a restart every floor up to the stored
    /// one has had its step.
    /// </summary>
    void HeldFloorTalentStep(int n)
    {
        if (n % 5 != 0) return;
        GainTalentLevel();
        ShowTalentLevel();
    }

    void NextEnemy(Enemy enemy, Hero? hero, FightKind kind, int enemyKey, int n, int stage, int stageBonus)
    {
        var table = CharacterTable ?? throw new InvalidOperationException("the floor controller's Role.json is not loaded");
        int r = Random.Next(1, 11);
        int key = enemyKey != 0 ? enemyKey : r;
        var entry = table.Enemies.GetValueOrDefault(key.ToString());
        bool levelBoss = false;
        if (kind == FightKind.Boss)
        {
            if (StoreKeys.HeroSceneBossFight.Value == 1)
            {
                string k = StoreKeys.HeroSceneBoss.Value;
                if (k.Length == 0) k = StoreKeys.HeroId.Value.ToString();
                entry = table.SceneBosses.GetValueOrDefault(k);
            }
            else entry = table.Bosses.GetValueOrDefault("1");
        }
        else if (n == LastFloor && stage % 5 == 0)
        {
            int m = stage < 5 ? 1 : stage / 5;
            entry = table.StageBosses.GetValueOrDefault(m.ToString());
            levelBoss = true;
        }
        else if (LastFloor == Endless && n % 500 == 0)
        {
            int m = Random.Next(1, 7);
            entry = table.StageBosses.GetValueOrDefault(m.ToString());
            levelBoss = true;
        }
        if (entry == null) throw new InvalidOperationException($"Role.json has no enemy for floor {n}");

        if (enemy.EnemyImage?.Image != null) enemy.EnemyImage.Image.Picture = Pictures.Safe(Runtime, Enemy.PictureFolder, entry.Icon);
        bool isBoss = EnemyScaling.IsBoss(kind, n);
        if (isBoss) Sounds.Play(Sounds.Boss);
        Display.Text(enemy.NameText, entry.Name + (isBoss ? "（首领）" : ""));

        int atti = EnemyInfo.Whole(entry.Attack), defi = EnemyInfo.Whole(entry.Defence), lifei = EnemyInfo.Whole(entry.Life);
        int gAtt = Grow(entry.Attack, n), gDef = Grow(entry.Defence, n), gLife = Grow(entry.Life, n);
        StrengthFactor = EnemyScaling.StrengthFactor(isBoss, n);
        enemy.Kind = !isBoss ? EnemyKind.Ordinary : kind == FightKind.Boss ? EnemyKind.EventBoss : EnemyKind.Boss;
        var (lifeMultiplier, attackMultiplier) = isBoss ? EnemyScaling.BossMultipliers(kind, n, LastFloor, levelBoss) : (1, 1);
        enemy.BaseAttack = enemy.Attack = EnemyScaling.Attack(atti, gAtt, StrengthFactor, stageBonus, isBoss, attackMultiplier);
        enemy.BaseDefence = enemy.Defence = EnemyScaling.Defence(defi, gDef, StrengthFactor, stageBonus);
        enemy.Gold = FloorRewards.KillGold(StrengthFactor, n, hero?.ExtraGoldPerKill ?? 0, hero?.MercenaryUpkeepPercent ?? 0, hero?.MercenaryUpkeepRefundPercent ?? 0);
        enemy.Life = enemy.MaxLife = EnemyScaling.Life(lifei, gLife, StrengthFactor, stageBonus, lifeMultiplier);
        Display.Fill(enemy.LifeBar, 1);
        // kept for a continued run, which meets this very enemy again
        enemy.StoreSetUp(n, StrengthFactor);
    }

    static int Grow(double x, int n) => EnemyScaling.Grow(x, n);

    /// <summary>Every fifth floor: one talent level, up to the hero's cap, worth 2 attack, 2 defence and
    /// 10 life; every fifth talent level teaches the skill the talent table names for it.</summary>
    public void GainTalentLevel()
    {
        var hero = Hero ?? Services.Get<Hero>();
        var talent = Services.Get<GameScreen>()?.TalentTable;
        if (hero == null || talent == null) return;
        string id = StoreKeys.HeroId.Value.ToString();
        int cap = talent.MaxSkillLevelOf(id);
        if (FloorRewards.NextTalentLevel(StoreKeys.TalentLevel.Value, cap) is not { } t) return;
        hero.ChangeStat(HeroStat.Attack, FloorRewards.TalentAttack, StatChange.Add);
        hero.ChangeStat(HeroStat.Defence, FloorRewards.TalentDefence, StatChange.Add);
        hero.ChangeStat(HeroStat.MaxLife, FloorRewards.TalentMaxLife, StatChange.Add);
        StoreKeys.TalentLevel.Value = t;
        Sounds.Play(Sounds.LevelUp);
        Services.Get<BattleMotion>()?.HeroBurst(FloorRewards.TeachesSkill(t) ? "新技能" : "升级");
        if (FloorRewards.TeachesSkill(t) && hero.SkillLearning is { } rules)
        {
            string s = talent.SkillAtTalentLevel(id, t);
            // a passive one is written into the run snapshot at once
            if (rules.Record(s) is { } skillRecord) rules.Learn(s, skillRecord);
            else Runtime.Log($"talent level {t} of hero {id} teaches \"{s}\", which no talent table has");
        }
        hero.RefreshStats();
    }

    /// <summary>The talent level line: what a level won on the climb and a bought one each give, then
    /// the talent level of the 60 a run reaches; made again only when the level changes.</summary>
    public void ShowTalentLevel() => Display.Text(TalentLevelText, _talentLevelShown.Of(StoreKeys.TalentLevel.Value, TalentLevelLine));

    public static string TalentLevelLine(int level) =>
        "每过5层升一级：攻击+2，防御+2，生命+10\r\n购买一级：攻击+1，防御+1，生命+5\r\n当前等级：" + Levels.Name(level) + "/60";

    /// <summary>The run's gold as the top bar and the town show it.</summary>
    string GoldShown => _goldShown.Of(StoreKeys.RunGold.Value, static n => n.ToString());

    // the texts of the controller's labels, kept while their numbers stay the same
    readonly ShownText<int> _talentLevelShown = new(), _goldShown = new();

    /// <summary>Shows the run's gold (top bar and town) and the talent level line again, after a purchase.</summary>
    public void ShowRunNumbers()
    {
        Display.Text(GoldText, GoldShown);
        Display.Text(TownGoldText, GoldShown);
        ShowTalentLevel();
    }

    /// <summary>The flat bonuses of every fifth and every tenth floor.</summary>
    public void ApplyFloorBonuses()
    {
        var hero = Hero ?? Services.Get<Hero>();
        if (hero == null) return;
        int n = StoreKeys.Floor.Value;
        // only every fifth floor has any
        if (n % 5 == 0)
        {
            var bonuses = FloorRewards.FloorBonuses(n, hero.AttackPerFifthFloor, hero.DefencePerFifthFloor, hero.MaxLifePerFifthFloor,
                hero.AttackPerTenthFloor, hero.DefencePerTenthFloor, hero.MaxLifePerTenthFloor);
            foreach (var (stat, amount) in bonuses) hero.ChangeStat(stat, amount, StatChange.Add);
        }
        hero.RefreshStats();
    }
}
