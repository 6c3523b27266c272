using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Account;
using Tower.Game.Core.Saved;
using Tower.Game.Run;

namespace Tower.Game.Core;

/// <summary>
/// The start-up component of each screen: seeds the stored defaults, refreshes the daily video
/// allowance, loads the seven data tables, decides the log-in gate, and holds the battle flags.
/// </summary>
public sealed partial class AttData : Component
{
    public static AttData? Instance { get; private set; }

    public JsonObject? role;
    public JsonObject? skill;
    public JsonObject? publicSkill;
    public JsonObject? equip;
    public JsonObject? talentSkill;
    /// <summary>1 = the floor controller's tables have arrived and the fight is on; 2 = no fight.</summary>
    public int over = BattleReady.NotReady;
    /// <summary>1 = the hero is built; 2 = not yet.</summary>
    public int roleover = BattleReady.NotReady;
    /// <summary>The screen's shared message dialog.</summary>
    public Node? Scenes;
    /// <summary>1 = the battle runs; 2 = held by a dialog, a menu or the loading cover. Kept in step
    /// with the overlays' holds (<see cref="Hold"/>, <see cref="Release"/>).</summary>
    public int stop = BattleClock.Held;
    /// <summary>Speed multiplier of every battle timer: 0 (paused) to 3.</summary>
    public int quicken = 1;
    /// <summary>Every picture of "Img/ico", indexed by a skill's icon number.</summary>
    public IReadOnlyList<string> icos = [];
    public JsonObject? SceneText;
    public JsonObject? Automatic;
    /// <summary>Shown when a data table cannot be read; names the files, and stays until the player closes it.</summary>
    public Node? dataError;

    /// <summary>The run-menu switches a fresh install starts with.</summary>
    public static JsonObject DefaultSystem() => new()
    {
        ["medicament"] = Json.Text(new JsonObject { ["num"] = 1, ["isopen"] = 0 }),
        ["equip"] = Json.Text(new JsonObject { ["num"] = 0, ["isopen"] = 0 }),
        ["shop"] = 0,
        ["event"] = 0,
        ["suspend"] = 0,
    };

    /// <summary>What start-up found damaged in the save and reset, to be named in the notice.</summary>
    string? _saveRepaired;

    public override void Awake()
    {
        Instance = this;

        // a permanent value that cannot be read is reset and named, instead of abandoning every run
        if (SaveRepair.Run(Runtime.Store, Runtime.Log) is { } repaired)
        {
            _saveRepaired = repaired;
            ShowNotice();
        }

        // a missing or unreadable "system" gets the defaults back, so start-up always completes
        if (StoreKeys.system.TryRead() == null) StoreKeys.system.Write(DefaultSystem());
        if (!StoreKeys.talentSystem.Exists) StoreKeys.talentSystem.Text = "{}";

        AdAllowance.Refresh(Runtime.Date.Today);

        var system = StoreKeys.system.Read();
        if (Json.Int(system["suspend"]) == 1) quicken = 0;

        icos = Runtime.Pictures.List("Img/ico");

        StartSequence(StartGet_Role("/Json/Role.json"));
        StartSequence(StartGet_Skill("/Json/Skill.json"));
        StartSequence(StartGet_PublicSkill("/Json/PublicSkill.json"));
        StartSequence(StartGet_Equip("/Json/Equip.json"));
        StartSequence(StartGet_Talent("/Json/Talent.json"));
        StartSequence(StartGet_automatic("/Json/AutomaticText.json"));
        StartSequence(StartGet_SceneText("/Json/SceneText.json"));

        // the log-in gate belongs to the screen with the title buttons and the account panel
        var screen = Runtime.Screen;
        var title = screen?.Find("TitleButton");
        var userLogin = screen?.Find("UserLogin");
        if (title == null || userLogin == null) return;
        if (StoreKeys.username.Value.Length == 0) login();
        else if (StoreKeys.userPhone.Value.Length == 0)
        {
            title.SetActive(false);
            userLogin.SetActive(true);
            var go = userLogin.Find("GOuser");
            if (go?.Get<UserButton>() is { } button) button.islogin = 2;
            Ui.Text(go?.Find("GOText"), "创建账号");
        }
        else
        {
            StartSequence(toolvexsave());
            offerContinue();
        }
    }

    /// <summary>
    /// A run still marked as under way (the game was closed mid-run) is offered back when the home
    /// screen opens past the log-in gate: yes resumes it on the battle screen, no goes on to the start
    /// flow, which settles it. Nothing is offered while a dialog or the account panel is up.
    /// </summary>
    public void offerContinue()
    {
        if (StoreKeys.ispay.Value != 1) return;
        var screen = Runtime.Screen;
        var start = screen?.Find("TitleButton/Start");
        var scenes = Scenes ?? screen?.Find("Scenes");
        if (start == null || scenes == null || scenes.ActiveSelf) return;
        if (screen?.Find("TitleButton") is { ActiveSelf: false }) return;
        Ui.Text(scenes.Find("ScenesGrid/ScenesText"), "上次的冒险尚未结束，是否继续？");
        var left = scenes.Find("ScenesGrid/ScenensButtonLeft");
        var right = scenes.Find("ScenesGrid/ScenensButtonRight");
        Ui.Text(left?.Find("Text"), "是");
        Ui.Text(right?.Find("Text"), "否");
        if (left?.Get<SceneButton>() is { } lb) { lb.status = DialogKind.ResumeRun; lb.type = 1; lb.delTransform = start; }
        if (right?.Get<SceneButton>() is { } rb) { rb.status = DialogKind.ResumeRun; rb.type = 0; rb.delTransform = start; }
        scenes.SetActive(true);
    }

    /// <summary>Two seconds after the home screen opens, the progress is saved to the account.</summary>
    public IEnumerable<Wait?> toolvexsave()
    {
        yield return Wait.Seconds(2);
        Tool.Instance?.vexlong("", "");
    }

    public IEnumerable<Wait?> StartGet_Role(string path) => Load(path, o => role = o);
    public IEnumerable<Wait?> StartGet_Skill(string path) => Load(path, o => skill = o);
    public IEnumerable<Wait?> StartGet_PublicSkill(string path) => Load(path, o => publicSkill = o);
    public IEnumerable<Wait?> StartGet_Equip(string path) => Load(path, o => equip = o);
    public IEnumerable<Wait?> StartGet_Talent(string path) => Load(path, o => talentSkill = o);
    public IEnumerable<Wait?> StartGet_automatic(string path) => Load(path, o => Automatic = o);
    public IEnumerable<Wait?> StartGet_SceneText(string path) => Load(path, o => SceneText = o);

    /// <summary>Reads one table; it arrives on a later frame. A table that cannot be read or parsed
    /// stays empty and the player is told which file it was.</summary>
    IEnumerable<Wait?> Load(string path, Action<JsonObject> into) => TableLoader.Load(this, path, into, ShowDataError);

    void ShowDataError(string path)
    {
        Runtime.Log($"data table {path} could not be read or parsed");
        if (!_failedTables.Contains(path)) _failedTables.Add(path);
        ShowNotice();
    }

    /// <summary>
    /// The notice of what could not be read: every table that failed, and the stored values that were
    /// found damaged and reset at start-up. It stays above every other panel and toast until closed.
    /// </summary>
    void ShowNotice()
    {
        var node = dataError ?? Runtime.Screen?.Find("DataError");
        if (node == null) return;
        var parts = new List<string>();
        // every table that failed is named, not only the last one
        if (_failedTables.Count > 0) parts.Add(TableLoader.FailureMessage(_failedTables));
        if (_saveRepaired != null) parts.Add(_saveRepaired);
        DataErrorPanel.Show(node, string.Join("\n\n", parts));
        Ui.Text(node.Find("Panel/Title"), _failedTables.Count > 0 ? "游戏数据读取失败" : "存档数据已损坏");
    }

    readonly List<string> _failedTables = new();

    /// <summary>The dialog for a player without an account.</summary>
    public void login()
    {
        var scenes = Scenes ?? Runtime.Screen?.Find("Scenes");
        if (scenes == null) return;
        Ui.Text(scenes.Find("ScenesGrid/ScenesText"), "您当前还未创建账号");
        var left = scenes.Find("ScenesGrid/ScenensButtonLeft");
        var right = scenes.Find("ScenesGrid/ScenensButtonRight");
        Ui.Text(left?.Find("Text"), "登录");
        Ui.Text(right?.Find("Text"), "创建");
        SceneButton.ShowWayBack(scenes, false);
        scenes.SetActive(true);
        Runtime.Screen?.Find("TitleButton")?.SetActive(false);
        Runtime.Screen?.Find("UserLogin")?.SetActive(false);
        if (left?.Get<SceneButton>() is { } lb) { lb.status = DialogKind.AccountGate; lb.type = 1; }
        if (right?.Get<SceneButton>() is { } rb) rb.status = DialogKind.AccountGate;
    }
}
