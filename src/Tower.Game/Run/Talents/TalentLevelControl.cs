using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Talents;

/// <summary>
/// The talent level panel's controls and list entries, by <see cref="Kind"/>, one of
/// <see cref="TalentLevelControlKind"/>.
/// </summary>
public sealed class TalentLevelControl : Component
{
    public const int LevelPrice = 100;

    /// <summary>What a tap does: one of <see cref="TalentLevelControlKind"/>.</summary>
    public TalentLevelControlKind Kind;
    public JsonObject? SkillRecord;
    public string SkillId = "";
    /// <summary>The talent level panel.</summary>
    public Node? TalentLevelPanel;
    /// <summary>The skill's icon, on an entry of the level panel's list (a control of the panel has none).</summary>
    [Bound(Unless = nameof(TalentLevelPanel))] public Node? Icon;
    /// <summary>The hero's node.</summary>
    public Node? HeroNode;
    public Hero? Hero;
    /// <summary>Where messages are shown; the screen's toast when not set.</summary>
    public Node? Prompt;


    public override void Awake()
    {
        if (HeroNode != null) Hero = HeroNode.Get<Hero>();
    }

    Hero? CurrentHero => Hero ?? Services.Get<Hero>();

    public override void OnTap()
    {
        switch (Kind)
        {
            case TalentLevelControlKind.ShowSkill: ShowSkill(); break;
            case TalentLevelControlKind.ClosePanel: Close(); break;
            case TalentLevelControlKind.OpenLevelBox:
                TalentLevelView.Of(TalentLevelPanel)?.LevelBox?.SetActive(true);
                ShowLevelBox();
                break;
            case TalentLevelControlKind.BuyLevel: BuyLevel(); break;
            case TalentLevelControlKind.CloseLevelBox: TalentLevelView.Of(TalentLevelPanel)?.LevelBox?.SetActive(false); break;
        }
    }

    void ShowSkill()
    {
        if (SkillRecord == null) return;
        var view = TalentLevelView.Of(TalentLevelPanel);
        var skill = new HeroSkillRecord(SkillRecord);
        Display.Text(view?.NameText, skill.Name);
        Display.Text(view?.DescribeText, skill.Describe);
        Display.Text(view?.LevelText, "最高等级：" + Levels.Name(skill.MaxLevel));

    }

    /// <summary>Closes the talent level panel; the battle goes on unless another overlay still holds it.</summary>
    void Close()
    {
        TalentLevelPanel?.SetActive(false);
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Talent);
    }

    /// <summary>
    /// One talent level for 100 gold: +1 attack, +1 defence, +5 maximum life, and every fifth level the
    /// hero's cap allows teaches that level's skill (a passive one is written into the snapshot at once).
    /// </summary>
    public void BuyLevel()
    {
        var hero = CurrentHero ?? throw new InvalidOperationException("no hero on this screen");
        if (StoreKeys.RunGold.Value < LevelPrice)
        {
            Services.Get<Toasts>()?.Show("金币不足", Prompt);
            return;
        }
        RunProgress.SpendGold(LevelPrice);
        hero.ChangeStat(HeroStat.Attack, 1, StatChange.Add);
        hero.ChangeStat(HeroStat.Defence, 1, StatChange.Add);
        hero.ChangeStat(HeroStat.MaxLife, 5, StatChange.Add);
        int talentLevel = StoreKeys.TalentLevel.Value + 1;
        StoreKeys.TalentLevel.Value = talentLevel;
        var table = Services.Get<GameScreen>()?.TalentTable;
        string heroId = StoreKeys.HeroId.Value.ToString();
        if (talentLevel % 5 == 0 && table != null && table.MaxSkillLevelOf(heroId) >= talentLevel && hero.SkillLearning is { } talent)
        {
            string sid = table.SkillAtTalentLevel(heroId, talentLevel);
            if (sid.Length > 0)
            {
                var record = talent.Record(sid);
                if (record != null) talent.Learn(sid, record);
                else Runtime.Log($"skill \"{sid}\" of talent level {talentLevel} is in no talent table");
            }
        }
        ShowLevelBox();
        hero.RefreshStats();
        Services.Get<Enemy>()?.FloorController?.ShowRunNumbers();
    }

    /// <summary>The level box: this level and the next, with what the next one adds, and the gold at hand.</summary>
    void ShowLevelBox()
    {
        int level = StoreKeys.TalentLevel.Value;
        var view = TalentLevelView.Of(TalentLevelPanel);
        Display.Text(view?.LevelBoxText, LevelBoxText(level));
        Display.Text(view?.LevelBoxGold, "当前金币：" + StoreKeys.RunGold.Value);
    }

    public static string LevelBoxText(int talentLevel) =>
        Levels.Name(talentLevel) + " → " + Levels.Name(talentLevel + 1) + "\r\n攻击+1，防御+1，生命+5";
}
