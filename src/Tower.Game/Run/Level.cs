using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// The floor controller: every kill moves the climb one floor up, pays gold and diamonds, applies
/// the floor bonuses and sets up the next enemy, scaled to the floor; a stage ends after its last floor.
/// </summary>
public sealed partial class Level : Component
{
    public const int Endless = 1000000;

    public Random random = null!;
    /// <summary>The controller's own copy of Role.json, used for every enemy of the run.</summary>
    public JsonObject? role;
    public Node? roleTransform;
    /// <summary>The talent panel.</summary>
    public Node? Tf;
    /// <summary>The town panel.</summary>
    public Node? shop;
    /// <summary>The event panel.</summary>
    public Node? sceneText;
    public Role? roleClass;
    /// <summary>The enemy strength factor of the current floor: 1 ordinary, floor / 300 + 2 for a boss.</summary>
    public int boss = 1;
    public Template? shop_skill;
    /// <summary>The last floor of the run.</summary>
    public int max_start_level;
    /// <summary>Floor-event cool-down: 5 when an event opens, one less per floor change; events open at 0.</summary>
    public int scene_num;

    /// <summary>The achievement counters, changed on every floor: kept parsed here.</summary>
    readonly ParsedKey _achievements = new(StoreKeys.Achievement);

    // displays
    public Node? floorText;
    public Node? goldText;
    public Node? masonryText;
    public Node? shopGoldText;
    public Node? talentLevelText;

    public override void Awake()
    {
        Instance = this;
        random = NewRandom();
        StartSequence(StartGet_Role("/Json/Role.json"));
        roleClass = roleTransform?.Get<Role>();
        shop_skill = Tool.Instance?.LoadByName("Att/ShopSkill");
        max_start_level = MaxStartLevel(StoreKeys.level.Value);
        Ui.Text(floorText, "第" + StoreKeys.level_num.Value + "层");
        Ui.Text(goldText, StoreKeys.user_money.Value.ToString());
        Ui.Text(masonryText, StoreKeys.user_masonry.Value.ToString());
        showTalentLevel();
    }

    /// <summary>Stages of 300 floors, 600 from stage 5, 900 from stage 10, ...; endless mode (0) has a million.</summary>
    public static int MaxStartLevel(int level) => level == 0 ? Endless : (level + 5) / 5 * 300;

    public IEnumerable<Wait?> StartGet_Role(string path) => TableLoader.Load(this, path, o =>
    {
        role = o;
        SetUpHeldFloor();
        if (AttData.Instance != null) AttData.Instance.over = BattleReady.Ready;
    }, p => Runtime.Log($"data table {p} could not be read or parsed"));

    /// <summary>
    /// The floor change. type 1 moves one floor up (after a kill, or to go on after an event, a scene
    /// or a plot); 2 sets up a boss fight; 3 a scene enemy. scrand is the ordinary enemy to use, 0 to draw one.
    /// </summary>
    public void GoLevel(Enemy enemy, Role? trole, int type, int scrand)
    {
        var data = AttData.Instance;
        // a hero scene under way takes the floor change over: it goes on from where it stands
        if (type == 1 && StoreKeys.my_sc_over.Value == 1 && SceneText.Instance is { } scene)
        {
            data?.Hold(AttData.Overlay.Scene);
            scene.sctext(0, 1);
            return;
        }
        if (scene_num >= 1) scene_num--;
        var A = _achievements.Get(AchievementRecord.Initial);
        if (type == 1)
        {
            int next = StoreKeys.level_num.Value + 1;
            StoreKeys.level_num.Value = next;
            if (next < max_start_level)
            {
                AchievementRecord.Add(A, "level_num", 1);
                if (AchievementRecord.Num(A, "max_level_num") < next) AchievementRecord.SetNum(A, "max_level_num", next);
            }
        }
        int n = StoreKeys.level_num.Value;
        int stage = StoreKeys.level.Value;

        if (n > max_start_level)
        {
            if (AchievementRecord.Num(A, "max_level_num") < max_start_level) AchievementRecord.SetNum(A, "max_level_num", max_start_level);
            if (stage == StoreKeys.max_level_id.Value)
            {
                StoreKeys.max_level_id.Value += 1;
                AchievementRecord.SetNum(A, "level", StoreKeys.max_level_id.Value);
            }
            StoreKeys.level_num.Value = max_start_level;
            _achievements.Put(A);
            trole?.Die(1);
            return;
        }

        int L = max_start_level == Endless ? n / 300 * 45 : 45 * stage - 45;
        // a boss fight or a scene enemy set up on the floor already reached pays that floor nothing again
        bool moved = type == 1;

        if (moved && n >= 2)
        {
            StoreKeys.user_money.Value += enemy.money;
            Sounds.Play(Sounds.Gold);
            AchievementRecord.Add(A, "money", enemy.money);
            Ui.Text(goldText, StoreKeys.user_money.Value.ToString());
        }
        Ui.Text(floorText, "第" + n + "层");
        _achievements.Put(A);

        if (moved) addAttribute();

        if (moved && n % 10 == 0)
        {
            int d = Math.Min(n / 20 + 3 + stage / 10, 25);
            if (max_start_level == Endless) d = Math.Min(d, 15);
            StoreKeys.user_masonry.Value += StoreKeys.public29.Value + d;
            Sounds.Play(Sounds.Diamond);
            Ui.Text(masonryText, StoreKeys.user_masonry.Value.ToString());
        }

        // a story plot due on this floor takes the rest of the floor change over
        if (type == 1 && SceneText.Instance?.Plot() == 1)
        {
            HeldFloorTalentStep(n);
            return;
        }

        int o = random.Next(1, 100);
        bool eventDue = o <= (trole?.scene_num ?? 0) + 3 && scene_num == 0 && type == 1 && n >= 11
            && n % 100 != 0 && n % 60 != 0 && n != max_start_level;
        if (eventDue && OpenEvent(enemy, n)) return;

        // the statuses on the old enemy end before the next one is set up in the same record, so that
        // what they undo lands on the enemy they were put on; the next enemy starts unslowed, unbroken
        // and awake
        NegativeBuff.EndAll(enemy.Node.Find("NegativeBuff"));
        enemy.spe_moderate = 0;
        enemy.def_moderate = 0;
        enemy.dizziness = 0;
        NextEnemy(enemy, trole, type, scrand, n, stage, L);
        enemy.Initialize();

        if (trole != null && trole.level_shield >= 1)
        {
            trole.shield = Math.Min(2 * trole.max_life, trole.shield + trole.max_life * trole.level_shield / 100);
            trole.shieldFillAmount();
        }
        // a fallen hero waiting on the revival offer is not healed back to life by the climb
        if (trole != null && trole.restore_percentage >= 1 && trole.life > 0)
            trole.Treatment(trole.restore_percentage * trole.max_life / 100);
        Ui.Text(shopGoldText, StoreKeys.user_money.Value.ToString());
        if (moved && n % 5 == 0) up();
        showTalentLevel();
        // 21. every sixtieth floor the town opens, unless the run menu skips towns
        if (moved && n % 60 == 0 && !TownsSkipped()) goCity();
    }

    /// <summary>Holds the battle and hands the floor to a floor event; the enemy record keeps its
    /// old numbers until the event's answer calls the floor change again.</summary>
    bool OpenEvent(Enemy enemy, int n)
    {
        var events = SceneText.Instance;
        if (events == null) return false;
        // before the event, whose answer may climb on at once
        HeldFloorTalentStep(n);
        scene_num = 5;
        AttData.Instance?.Hold(AttData.Overlay.Event);
        events.typeText(enemy, this);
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
        up();
        showTalentLevel();
    }

    void NextEnemy(Enemy enemy, Role? trole, int type, int scrand, int n, int stage, int L)
    {
        var table = role ?? throw new InvalidOperationException("the floor controller's Role.json is not loaded");
        int r = random.Next(1, 11);
        int key = scrand != 0 ? scrand : r;
        var E = table["enemy"]?[key.ToString()] as JsonObject;
        bool levelBoss = false;
        if (type == 2)
        {
            if (StoreKeys.my_boss.Value == 1)
            {
                string k = StoreKeys.zy_boss.Value;
                if (k.Length == 0) k = StoreKeys.@default.Value.ToString();
                E = table["zhiye_boss"]?[k] as JsonObject;
            }
            else E = table["enemy_boss"]?["1"] as JsonObject;
        }
        else if (n == max_start_level && stage % 5 == 0)
        {
            int m = stage < 5 ? 1 : stage / 5;
            E = table["level_boss"]?[m.ToString()] as JsonObject;
            levelBoss = true;
        }
        else if (max_start_level == Endless && n % 500 == 0)
        {
            int m = random.Next(1, 7);
            E = table["level_boss"]?[m.ToString()] as JsonObject;
            levelBoss = true;
        }
        if (E == null) throw new InvalidOperationException($"Role.json has no enemy for floor {n}");

        if (enemy.enemyImage?.Image != null) enemy.enemyImage.Image.Picture = Pictures.Safe(Runtime, "Img/Enemy", Json.Str(E["ico"]));
        bool isBoss = type == 2 || n % 100 == 0;
        if (isBoss) Sounds.Play(Sounds.Boss);
        Ui.Text(enemy.nameText, Json.Str(E["name"]) + (isBoss ? "（首领）" : ""));

        int atti = Json.Int(E["att"]), defi = Json.Int(E["def"]), lifei = Json.Int(E["life"]);
        int gAtt = Grow(E["att"], n), gDef = Grow(E["def"], n), gLife = Grow(E["life"], n);
        float attack;
        int A;
        if (!isBoss)
        {
            boss = 1;
            enemy.equipType = 1;
            A = 1;
            attack = (float)(gAtt + atti) * boss + (float)(L * atti / 100);
        }
        else
        {
            boss = n / 300 + 2;
            enemy.equipType = type == 2 ? 3 : 2;
            int B;
            if (type == 2) (A, B) = (1, 1);
            else if (n == max_start_level && levelBoss) (A, B) = (2, 1);
            else if (n == max_start_level) (A, B) = (4, 2);
            else if (max_start_level == Endless && n % 500 == 0) (A, B) = (3, 1);
            else (A, B) = (7, 2);
            attack = B * (float)((double)(gAtt + atti) * (boss / 2) + L * atti / 100);
        }
        enemy.base_att = enemy.att = attack;
        enemy.base_def = enemy.def = (float)(gDef + defi) * boss + (float)(L * defi / 100);

        int g = (int)Math.Round(n / 20.0, MidpointRounding.ToEven);
        int G = boss * g + 8;
        if (boss == 1) G = Math.Min(G, 40);
        G += trole?.money ?? 0;
        int U = (trole?.mercenary_money ?? 0) * G / 100;
        enemy.money = G - U + U * (trole?.mercenary_skill_money ?? 0) / 100;

        enemy.life = enemy.max_life = A * (float)((double)(gLife + lifei) * boss + L * lifei / 100);
        Ui.Fill(enemy._healthBar, 1);
        // kept for a continued run, which meets this very enemy again
        enemy.StoreSetUp(n, boss);
    }

    /// <summary>A tenth of the table value per floor: round(X × n / 10), computed in floats.</summary>
    static int Grow(JsonNode? x, int n) => (int)Math.Round((double)((float)Json.Float(x) * n / 10f), MidpointRounding.ToEven);

    /// <summary>Every fifth floor: one talent level, up to the hero's cap, worth 2 attack, 2 defence and
    /// 10 life; every fifth talent level teaches the skill the talent table names for it.</summary>
    public void up()
    {
        var hero = roleClass ?? Role.Instance;
        var talent = AttData.Instance?.talentSkill;
        if (hero == null || talent == null) return;
        string id = StoreKeys.@default.Value.ToString();
        int cap = Json.Int(talent["max_skill"]?[id]);
        int t = StoreKeys.talent_level.Value + 1;
        if (t > cap) return;
        hero.saveStat(1, 2, 1);
        hero.saveStat(2, 2, 1);
        hero.saveStat(3, 10, 1);
        StoreKeys.talent_level.Value = t;
        Sounds.Play(Sounds.LevelUp);
        if (t % 5 == 0 && hero.talent is { } rules)
        {
            string s = Json.Str(talent["skill_num"]?[id]?[t.ToString()]);
            // a passive one is written into the run snapshot at once
            if (rules.Record(s) is { } S) rules.learn(s, S);
            else Runtime.Log($"talent level {t} of hero {id} teaches \"{s}\", which no talent table has");
        }
        hero.getAttribute();
    }

    /// <summary>The talent level line: "当前等级" + the talent level + "/60".</summary>
    public void showTalentLevel() =>
        Ui.Text(talentLevelText, "每过5层等级+1，每升一级攻击+2,防御+2,生命+10\r\n当前等级" + StoreKeys.talent_level.Value + "/60");

    /// <summary>Shows the run's gold (top bar and town) and the talent level line again, after a purchase.</summary>
    public void ShowRunNumbers()
    {
        Ui.Text(goldText, StoreKeys.user_money.Value.ToString());
        Ui.Text(shopGoldText, StoreKeys.user_money.Value.ToString());
        showTalentLevel();
    }

    /// <summary>The flat bonuses of every fifth and every tenth floor.</summary>
    public void addAttribute()
    {
        var hero = roleClass ?? Role.Instance;
        if (hero == null) return;
        int n = StoreKeys.level_num.Value;
        if (n % 5 == 0)
        {
            if (hero.five_att >= 1) hero.saveStat(1, hero.five_att, 1);
            if (hero.five_def >= 1) hero.saveStat(2, hero.five_def, 1);
            if (hero.five_life >= 1) hero.saveStat(3, hero.five_life, 1);
        }
        if (n % 10 == 0)
        {
            if (hero.ten_die_att >= 1) hero.saveStat(1, hero.ten_die_att, 1);
            if (hero.ten_die_def >= 1) hero.saveStat(2, hero.ten_die_def, 1);
            if (hero.ten_die_life >= 1) hero.saveStat(3, hero.ten_die_life, 1);
        }
        hero.getAttribute();
    }
}
