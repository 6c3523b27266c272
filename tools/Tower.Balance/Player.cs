using System.Globalization;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Home.Setup;
using Tower.Game.Screens;

namespace Tower.Balance;

/// <summary>
/// Plays one job headless through the game a player runs: every step at home is a tap on a shown
/// control (start, mode, stage, hero, inheritances, public skills), and in the fight the policy acts
/// through the stored settings and the dialogs' own buttons. Each job has a fresh in-memory save and a
/// game seeded by the job alone, so it plays the same wherever and whenever it runs.
/// </summary>
public sealed partial class Player(IDataFolder content, Job job)
{
    /// <summary>What the player does about the holds of a run, for the tool's output.</summary>
    public const string Holds = "holds a player meets, each answered through its own controls: floor events as the policy says " +
        "(yes, no, or automatic), towns visited as the policy says (potions bought, or skipped), hero scenes played through " +
        "(the first path), the revival offer declined; story plots and any other panel answered by their own 继续 or close " +
        "after a second of game time; a run with no floor climbed for an hour of game time is recorded as stuck";

    /// <summary>A run that lasts longer than this much game time is given up as stuck.</summary>
    public const double RunLimitSeconds = 3600 * 12;

    readonly Policy _policy = Policy.Named(job.Policy);
    readonly MemoryStore _store = new();
    HeadlessHost _host = null!;
    int _heroInUse;
    JsonObject? _heroTable;

    /// <summary>The runs played so far.</summary>
    public List<RunRecord> Records { get; } = new();

    public List<RunRecord> Play()
    {
        // what creating an account leaves behind
        _store.SetString("username", "BAL" + job.Seed.ToString("D5", CultureInfo.InvariantCulture));
        _store.SetString("userPhone", "balance");
        _store.SetInt("max_level_id", 1);
        _store.SetInt("plot", 1);
        _store.SetString("system", _policy.SystemSetting());
        if (job.Kind == "fresh")
        {
            _store.SetInt("max_level_id", Math.Max(Math.Max(job.Stage, 1), HeroOpensAt(job.Hero)));
            if (job.PublicSkill == Job.AllPublicSkills)
            {
                // every skill at that share (in percent) of its highest level
                var levels = new JsonObject();
                int owned = 0;
                foreach (var (id, max) in Plan.PublicSkills(content.Root))
                {
                    int level = Math.Min(max, (max * job.PublicLevel + 50) / 100);
                    if (level == 0) continue;
                    levels[id] = level;
                    owned += level;
                }
                _store.SetString("publicSkill", levels.ToJsonString());
                _store.SetInt("public_skill_num", owned);
            }
            else if (job.PublicSkill.Length > 0)
            {
                _store.SetString("publicSkill", new JsonObject { [job.PublicSkill] = job.PublicLevel }.ToJsonString());
                _store.SetInt("public_skill_num", job.PublicLevel);
            }
        }
        _host = new HeadlessHost(_store, content, [TowerGame.Assembly], job.Seed, new FixedLocalDate(2024, 4, 14));
        _host.Start("Home");
        var records = Records;
        for (int run = 1; run <= job.Runs; run++)
        {
            var r = PlayRun(run);
            records.Add(r);
            if (r.Outcome == "stuck") break;
            if (r.Stage == RunSetupControl.StageCount && r.Outcome == "cleared") _allCleared = true;
            if (job.Kind == "career" && _allCleared && job.EndlessAfter <= 0) break;
            if (job.Kind == "career" && run < job.Runs) HomeProgression.Spend(this);
        }
        return records;
    }

    /// <summary>The career has cleared the last stage.</summary>
    bool _allCleared;

    /// <summary>The stage of a career's run: the highest open one, or endless mode (0) once the career
    /// turns to it.</summary>
    int CareerStage(int run) =>
        job.EndlessAfter > 0 && (run > job.EndlessAfter || _allCleared) ? 0 : Math.Min((int)_store.GetInt("max_level_id"), RunSetupControl.StageCount);

    /// <summary>The stage that must be open for a hero to be chosen (the hero table's "level", cleared first).</summary>
    int HeroOpensAt(int hero)
    {
        _heroTable ??= Json.ParseObject(File.ReadAllText(Path.Combine(content.Root, "Json", "Role.json"))) ?? new JsonObject();
        var table = _heroTable;
        return table?["role"]?[hero.ToString(CultureInfo.InvariantCulture)]?["level"] is JsonValue v && v.TryGetValue(out int level) ? level + 1 : 1;
    }

    RunRecord PlayRun(int run)
    {
        Until("the home screen's tables", () => _host.Runtime.ScreenName == "Home" && _host.Runtime.Services.Get<GameScreen>()?.CharacterTable != null && _host.Runtime.Services.Get<GameScreen>().TalentTable != null, 20);
        int open = (int)_store.GetInt("max_level_id");
        int stage = job.Kind == "career" ? CareerStage(run) : job.Stage;
        _heroInUse = job.Kind == "career" && HeroOpensAt(job.Hero) > open ? 1 : job.Hero;
        _store.SetString("talentSystem", _policy.CastingSetting(_host.Runtime.Services.Get<GameScreen>()!.TalentTable));
        var record = new RunRecord
        {
            Kind = job.Kind, CareerHero = job.Hero, Hero = _heroInUse, Stage = stage, Policy = _policy.Name, Seed = job.Seed, Run = run,
            PublicSkill = job.PublicSkill.Length > 0 ? job.PublicSkill + "@" + job.PublicLevel : "",
            PublicLevels = (int)_store.GetInt("public_skill_num"),
            HomeItems = (Json.ParseObject(_store.GetString("zbEquip")) ?? new JsonObject()).Count,
            HeroName = _host.Runtime.Services.Get<GameScreen>()!.CharacterTable!.Hero(_heroInUse.ToString(CultureInfo.InvariantCulture))?.Name ?? "",
        };

        Tap(_host.Runtime.FindTappableByText("开始游戏"), "开始游戏");
        if (stage == 0) Tap(_host.Runtime.FindTappableByText("无尽模式"), "无尽模式");
        else
        {
            Tap(_host.Runtime.FindTappableByText("普通关卡"), "普通关卡");
            Tap(Shown("PlayGame/Level/Levels/Level" + stage), "stage " + stage);
            Tap(Shown("PlayGame/Level/Image"), "确定");
        }
        var start = Shown("PlayGame/Role/Area")?.Children.Where(c => c.Name == "User" && !c.IsDestroyed)
            .Select(c => c.Find("Talent")).FirstOrDefault(t => t is { ActiveInHierarchy: true } && t.Get<RunSetupControl>()!.HeroId == _heroInUse);
        Tap(start, "hero " + _heroInUse);
        record.Inherits = ChooseInherits(run);
        Tap(_host.Runtime.FindTappableByText("开始冒险"), "开始冒险");
        Until("the battle screen", () => _host.Runtime.ScreenName == "Att" && _host.Runtime.Services.Get<GameScreen>() is { FightReady: BattleReady.Ready } d && d.Holds.Count == 0 && d.Clock == BattleClock.Running, 30);
        _host.Runtime.Services.Get<GameScreen>()!.SetBattleSpeed(3);

        Climb(record);

        record.Floor = (int)_store.GetInt("level_num");
        record.Diamonds = (int)_store.GetInt("user_masonry");
        var learned = Json.ParseObject(_store.GetString("skill")) ?? new JsonObject();
        record.SkillsLearned = learned.Count;
        record.Skills = string.Join(' ', learned.Select(p => p.Key + ":" + Json.Str(p.Value)));
        if (record.Outcome != "stuck") ReturnHome();
        return record;
    }

    /// <summary>The inheritance cards to take: the job's one for a fresh run; for a career, in turn from
    /// the run's number, as many as public skill 24 allows.</summary>
    string ChooseInherits(int run)
    {
        var grid = Shown("PlayGame/Inherits/grid");
        if (grid == null) return "";
        var cards = grid.Children.Where(c => !c.IsDestroyed).Select(c => c.Get<InheritanceCard>()).OfType<InheritanceCard>().ToList();
        var want = new List<int>();
        if (job.Kind == "fresh") { if (job.Inherit > 0) want.Add(job.Inherit); }
        else
        {
            int limit = InheritanceCard.Limit();
            if (job.Inherit > 0) want.Add(job.Inherit);
            for (int k = 0; want.Count < Math.Min(limit, 8) && k < 8; k++)
                if ((run - 1 + k) % 8 + 1 is int id && !want.Contains(id)) want.Add(id);
        }
        var taken = new List<int>();
        foreach (int id in want)
        {
            var card = cards.FirstOrDefault(c => c.InheritanceId == id);
            if (card == null) continue;
            if (card.Chosen == 0) Tap(card.Node, "inheritance " + id);
            if (card.Chosen != 0) taken.Add(id);
        }
        // a card chosen on an earlier visit and not wanted now is let go
        foreach (var card in cards.Where(c => c.Chosen != 0 && !want.Contains(c.InheritanceId))) Tap(card.Node, "inheritance " + card.InheritanceId);
        return string.Join(' ', taken);
    }

    void Climb(RunRecord record)
    {
        double started = _host.Runtime.Time, heldSince = -1;
        int lastGold = (int)_store.GetInt("user_money"), lastFloor = 0;
        double lastMove = started, nextTalentLook = started;
        int gold = 0;
        while (true)
        {
            var data = _host.Runtime.Services.Get<GameScreen>();
            if (Shown("gameover") != null) break;
            if (data != null && data.Holds.Count > 0) heldSince = heldSince < 0 ? _host.Runtime.Time : heldSince;
            else heldSince = -1;
            if (data != null && data.Holds.Count > 0) Answer(data, _host.Runtime.Time - heldSince);
            else if (_policy.Talents && data is { Clock: BattleClock.Running } && _host.Runtime.Time >= nextTalentLook)
            {
                // a look every few seconds of game time is as often as a player would
                nextTalentLook = _host.Runtime.Time + 5;
                TalentPolicy.Buy(this);
            }

            int floor = (int)_store.GetInt("level_num");
            if (floor != lastFloor) { lastFloor = floor; lastMove = _host.Runtime.Time; }
            if (job.FloorCap > 0 && floor >= job.FloorCap) { record.Outcome = "floor cap"; break; }
            if (_host.Runtime.Time - lastMove > 3600 || _host.Runtime.Time - started > RunLimitSeconds)
            {
                record.Outcome = "stuck";
                var foe = _host.Runtime.Services.Get<Enemy>();
                record.Cause = $"no floor climbed for an hour of game time on floor {floor}: held by [{string.Join(" ", data?.Holds ?? [])}], " +
                    $"speed {data?.BattleSpeed}, hero {_host.Runtime.Services.Get<Hero>()?.Life}/{_host.Runtime.Services.Get<Hero>()?.MaxLife} att {_host.Runtime.Services.Get<Hero>()?.Attack}, " +
                    $"enemy {foe?.NameText?.FirstLabel()?.Text} {foe?.Life}/{foe?.MaxLife} att {foe?.Attack} def {foe?.Defence}";
                break;
            }

            _host.Frames(1);
            int now = (int)_store.GetInt("user_money");
            if (now > lastGold) gold += now - lastGold;
            lastGold = now;
        }
        record.Gold = gold;
        record.Seconds = _host.Runtime.Time - started;
        if (record.Outcome.Length > 0)
        {
            if (record.Outcome == "floor cap") SettleNow();
            return;
        }
        string tg = Shown("gameover/AccountGrid/Tg")?.FirstLabel()?.Text ?? "";
        record.Outcome = tg == "通关" ? "cleared" : "died";
        var e = _host.Runtime.Services.Get<Enemy>();
        if (record.Outcome == "died" && e != null)
        {
            string name = e.NameText?.FirstLabel()?.Text ?? "?";
            record.Cause = e.Kind >= EnemyKind.Boss && !name.Contains("首领") ? name + "（首领）" : name;
        }
    }

    /// <summary>Ends a run at the floor cap as a player would: the run menu's settle, answered yes.</summary>
    void SettleNow()
    {
        _host.Runtime.Services.Get<Hero>()?.EndRun(RunOutcome.Lost);
        Until("the settlement", () => Shown("gameover") != null, 30);
    }

    /// <summary>What the policy does about whatever holds the battle.</summary>
    void Answer(GameScreen data, double heldFor)
    {
        if (data.IsHeld(GameScreen.Overlay.Loading)) return;
        if (data.IsHeld(GameScreen.Overlay.Revival) && Shown("AD2/ScenesGrid/Decline") is { } decline) { _host.Runtime.TapNode(decline); return; }
        if (data.IsHeld(GameScreen.Overlay.Town)) { TownPolicy.Visit(this); return; }
        if (Shown("Scenes") != null)
        {
            bool yes = _policy.Events != "decline";
            var button = Shown(yes ? "Scenes/ScenesGrid/ScenensButtonLeft" : "Scenes/ScenesGrid/ScenensButtonRight")
                ?? Shown("Scenes/ScenesGrid/ScenensButtonLeft");
            if (button != null) { _host.Runtime.TapNode(button); return; }
        }
        // a hero scene: its first shown control, the story's own continue or its first path
        if (data.IsHeld(GameScreen.Overlay.Scene) && heldFor > 0.5 && FirstControl(Shown("SceneText")) is { } step)
        {
            _host.Runtime.TapNode(step);
            return;
        }
        // anything else that holds the fight (a story scene, a panel) is answered by its own submit
        // control, or closed, after a second of game time
        if (heldFor > 1 && !_host.Runtime.Submit()) _host.Runtime.Cancel();
    }

    static Node? FirstControl(Node? panel)
    {
        if (panel == null) return null;
        foreach (var child in panel.Children)
        {
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            if (Tower.Engine.Runtime.GameRuntime.IsControl(child)) return child;
            if (FirstControl(child) is { } inner) return inner;
        }
        return null;
    }

    void ReturnHome()
    {
        Tap(_host.Runtime.FindTappableByText("返回主页"), "返回主页");
        if (Shown("gameover/EquipPay") != null && !(_policy.Home == "equip" && job.Kind == "career" && HomeEquipPolicy.Buy(this)))
            Tap(Shown("gameover/EquipPay/ScenesGrid/ScenensButtonRight"), "否");
        Until("the home screen again", () => _host.Runtime.ScreenName == "Home", 10);
        _host.Frames(1);
    }

    internal HeadlessHost Host => _host;
    internal string PolicyName => _policy.Name;
    internal string PolicyHome => _policy.Home;
    internal IStore Store => _store;

    internal void Until(string what, Func<bool> done, double gameSeconds)
    {
        double end = _host.Runtime.Time + gameSeconds;
        while (!done())
        {
            if (_host.Runtime.Time > end) throw new PlayerStuckException("the player got stuck waiting for " + what);
            _host.Frames(1);
        }
    }

    internal void Tap(Node? node, string what)
    {
        if (node == null || !node.ActiveInHierarchy) throw new PlayerStuckException("not shown: " + what);
        _host.Runtime.TapNode(node);
        _host.Frames(1);
    }

    internal Node? Shown(string path) => _host.Runtime.Screen?.Find(path) is { ActiveInHierarchy: true } n ? n : null;
}

/// <summary>The home or run screen did not show what the player's next step needs.</summary>
public sealed class PlayerStuckException(string message) : Exception(message);
