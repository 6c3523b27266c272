using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Account;
using Tower.Game.Battle;
using Tower.Game.Content;
using Tower.Game.Run.Events;
using Tower.Game.Saving;
using Tower.Game.Ui;
using Tower.Game.Video;

namespace Tower.Game.Screens;

/// <summary>
/// The start-up component of each screen: seeds the stored defaults, refreshes the daily video
/// allowance, loads the seven data tables, decides the log-in gate, and holds the battle flags.
/// </summary>
public sealed partial class GameScreen : Component
{
    public RoleData? CharacterTable;
    public SkillNotesData? SkillTable;
    public PublicSkillData? PublicSkillTable;
    public EquipData? ItemTable;
    public TalentData? TalentTable;
    /// <summary>Ready once the floor controller's tables have arrived and the fight is on; not ready while
    /// there is no fight (<see cref="FightStarted"/>, <see cref="FightEnded"/>).</summary>
    public BattleReady FightReady { get; private set; } = BattleReady.NotReady;
    /// <summary>Ready once the hero is built (<see cref="HeroBuilt"/>).</summary>
    public BattleReady HeroReady { get; private set; } = BattleReady.NotReady;
    /// <summary>The screen's shared message dialog.</summary>
    [Bound] public Node? Dialog;
    /// <summary>Whether the battle runs or is held by a dialog, a menu or the loading cover. Kept in step
    /// with the overlays' holds: only <see cref="Hold"/> and <see cref="Release"/> change it.</summary>
    public BattleClock Clock { get; private set; } = BattleClock.Held;
    /// <summary>Speed multiplier of every battle timer: 0 (paused) to 3 (<see cref="SetBattleSpeed"/>,
    /// <see cref="NextBattleSpeed"/>).</summary>
    public int BattleSpeed { get; private set; } = 1;
    /// <summary>Every picture of "Img/ico", indexed by a skill's icon number.</summary>
    public IReadOnlyList<string> SkillIcons = [];
    public StoryData? StoryTable;
    /// <summary>The labels of the automatic-casting thresholds: kind → four labels.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>>? AutomaticTextTable;
    /// <summary>Shown when a data table cannot be read; names the files, and stays until the player closes it.</summary>
    [Bound] public Node? DataErrorNotice;
    /// <summary>On the home screen: the title buttons, the start button among them, and the account panel.</summary>
    public Node? TitleButtons;
    public Node? StartButton;
    public AccountPanelView? AccountPanel;

    /// <summary>The run-menu switches a fresh install starts with.</summary>
    public static JsonObject DefaultRunMenuSwitches() => new()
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
        Services.Add(this);

        // a permanent value that cannot be read is reset and named, instead of abandoning every run
        if (SaveRepair.Run(Runtime.Store, Runtime.Log) is { } repaired)
        {
            _saveRepaired = repaired;
            ShowNotice();
        }

        // a missing or unreadable "system" gets the defaults back, so start-up always completes
        if (StoreKeys.RunMenuSwitches.TryRead() == null) StoreKeys.RunMenuSwitches.Write(DefaultRunMenuSwitches());
        if (!StoreKeys.AutomaticCasting.Exists) StoreKeys.AutomaticCasting.Text = "{}";

        VideoAllowance.Refresh(Runtime.Date.Today);

        var system = StoreKeys.RunMenuSwitches.Read();
        if (Json.Int(system["suspend"]) == 1) SetBattleSpeed(0);

        SkillIcons = Runtime.Pictures.List("Img/ico");

        StartSequence(LoadCharacterTable("/Json/Role.json"));
        StartSequence(LoadSkillTable("/Json/Skill.json"));
        StartSequence(LoadPublicSkillTable("/Json/PublicSkill.json"));
        StartSequence(LoadItemTable("/Json/Equip.json"));
        StartSequence(LoadTalentTable("/Json/Talent.json"));
        StartSequence(LoadAutomaticTextTable("/Json/AutomaticText.json"));
        StartSequence(LoadStoryTable("/Json/SceneText.json"));

        // the log-in gate belongs to the screen with the title buttons and the account panel
        var title = TitleButtons;
        var userLogin = AccountPanel;
        if (title == null || userLogin == null) return;
        if (StoreKeys.Identity.Value.Length == 0) AskForAccount();
        else if (StoreKeys.AccountName.Value.Length == 0)
        {
            title.SetActive(false);
            userLogin.Offer(AccountFormMode.Create, "创建账号");
        }
        else
        {
            StartSequence(SaveToAccountAfterDelay());
            OfferResume();
        }
    }

    /// <summary>
    /// A run still marked as under way (the game was closed mid-run) is offered back when the home
    /// screen opens past the log-in gate: yes resumes it on the battle screen, no goes on to the start
    /// flow, which settles it. Nothing is offered while a dialog or the account panel is up.
    /// </summary>
    public void OfferResume()
    {
        if (StoreKeys.RunState.Value != 1) return;
        var start = StartButton;
        var scenes = Dialog;
        if (start == null || scenes == null || scenes.ActiveSelf) return;
        if (TitleButtons is { ActiveSelf: false }) return;
        var view = DialogView.Of(scenes);
        view?.Ask("上次的冒险尚未结束，是否继续？", "是", "否");
        if (view?.Yes is { } lb) { lb.Kind = DialogKind.ResumeRun; lb.Answer = 1; lb.Opener = start; }
        if (view?.No is { } rb) { rb.Kind = DialogKind.ResumeRun; rb.Answer = 0; rb.Opener = start; }
        scenes.SetActive(true);
    }

    /// <summary>Two seconds after the home screen opens, the progress is saved to the account.</summary>
    public IEnumerable<Wait?> SaveToAccountAfterDelay()
    {
        yield return Wait.Seconds(2);
        Services.Get<CloudSync>()?.Upload();
    }

    public IEnumerable<Wait?> LoadCharacterTable(string path) => Load(path, TableReader.Role, t => CharacterTable = t);
    public IEnumerable<Wait?> LoadSkillTable(string path) => Load(path, TableReader.SkillNotes, t => SkillTable = t);
    public IEnumerable<Wait?> LoadPublicSkillTable(string path) => Load(path, TableReader.PublicSkill, t => PublicSkillTable = t);
    public IEnumerable<Wait?> LoadItemTable(string path) => Load(path, TableReader.Equip, t => ItemTable = t);
    public IEnumerable<Wait?> LoadTalentTable(string path) => Load(path, TableReader.Talent, t => TalentTable = t);
    public IEnumerable<Wait?> LoadAutomaticTextTable(string path) => Load(path, TableReader.AutomaticText, t => AutomaticTextTable = t);
    public IEnumerable<Wait?> LoadStoryTable(string path) => Load(path, TableReader.Story, t => StoryTable = t);

    /// <summary>Reads one table; it arrives on a later frame. A table that cannot be read stays empty and
    /// the player is told which file it was and what is wrong in it. Once all seven are in, they are
    /// checked against each other and the pictures (<see cref="TableCheck"/>).</summary>
    IEnumerable<Wait?> Load<T>(string path, Func<string?, string, TableRead<T>> read, Action<T> into) where T : class =>
        TableLoader.Load(this, path, read, t => { into(t); if (++_tablesIn == TableCount) StartSequence(CheckTablesAfterAFrame()); }, ShowDataError);

    const int TableCount = 7;
    int _tablesIn;

    /// <summary>The checks wait a frame, so the first frame is drawn before them.</summary>
    IEnumerable<Wait?> CheckTablesAfterAFrame()
    {
        yield return null;
        CheckTables();
    }

    void CheckTables()
    {
        if (CharacterTable == null || SkillTable == null || PublicSkillTable == null || ItemTable == null
            || TalentTable == null || AutomaticTextTable == null || StoryTable == null) return;
        var faults = TableCheck.Run(new ContentTables(CharacterTable, TalentTable, ItemTable, PublicSkillTable, StoryTable, AutomaticTextTable), Runtime.Pictures);
        if (faults.Count == 0) return;
        foreach (var f in faults) ShowDataError(f.File, f.ToString());
    }

    void ShowDataError(string path, string fault)
    {
        Runtime.Log($"data table {path}: {fault}");
        if (!_failedTables.Contains(fault)) _failedTables.Add(fault);
        ShowNotice();
    }

    /// <summary>
    /// The notice of what could not be read: every table that failed, and the stored values that were
    /// found damaged and reset at start-up. It stays above every other panel and toast until closed.
    /// </summary>
    void ShowNotice()
    {
        var node = DataErrorNotice;
        if (node == null) return;
        var parts = new List<string>();
        // every table that failed is named, not only the last one
        if (_failedTables.Count > 0) parts.Add(TableLoader.FailureMessage(_failedTables));
        if (_saveRepaired != null) parts.Add(_saveRepaired);
        NoticePanel.Show(node, string.Join("\n\n", parts));
        Display.Text(NoticePanel.TitleOf(node), _failedTables.Count > 0 ? "游戏数据读取失败" : "存档数据已损坏");
    }

    readonly List<string> _failedTables = new();

    /// <summary>The dialog for a player without an account.</summary>
    public void AskForAccount()
    {
        var scenes = Dialog;
        if (scenes == null) return;
        var view = DialogView.Of(scenes);
        view?.Ask("你还没有账号，请登录或创建一个", "登录", "创建");
        DialogButton.ShowWayBack(scenes, false);
        scenes.SetActive(true);
        TitleButtons?.SetActive(false);
        AccountPanel?.Node.SetActive(false);
        if (view?.Yes is { } lb) { lb.Kind = DialogKind.AccountGate; lb.Answer = 1; }
        if (view?.No is { } rb) rb.Kind = DialogKind.AccountGate;
    }
}
