using System.Text;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Talents;

/// <summary>
/// The talent panel's controls and skill icons, by <see cref="Kind"/>, one of
/// <see cref="TalentControlKind"/>.
/// </summary>
public sealed partial class TalentControl : Component
{
    /// <summary>What a tap does: one of <see cref="TalentControlKind"/>.</summary>
    public TalentControlKind Kind;
    /// <summary>The talent panel.</summary>
    public Node? TalentPanel;
    /// <summary>The talent level panel.</summary>
    public Node? TalentLevelPanel;
    public string SkillId = "";
    public int SkillLevel;
    public JsonObject? SkillRecord;
    /// <summary>"Att/ShopTalent": an entry of the talent level panel's list.</summary>
    public Template? LevelEntryTemplate;
    /// <summary>The hero's skill bar.</summary>
    public Node? SkillBar;
    /// <summary>The switch pictures of "Img/kgt": 0 off, 1 on.</summary>
    public IReadOnlyList<string> SwitchPictures = [];


    public override void Awake()
    {
        LevelEntryTemplate = Runtime.Layouts.Get("Att/ShopTalent");
        SwitchPictures = Runtime.Pictures.List("Img/kgt");
        SkillBar ??= Services.Get<Hero>()?.SkillBar;
        TalentPanel ??= Services.Get<Hero>()?.TalentPanel;
    }

    /// <summary>The hero's skill bar; the panel may be built before the hero, so it is looked up when needed.</summary>
    Node? CurrentSkillBar => SkillBar is { IsDestroyed: false } bar ? bar : SkillBar = Services.Get<Hero>()?.SkillBar;

    /// <summary>The parts of the talent panel.</summary>
    TalentPanelView? View => TalentPanelView.Of(TalentPanel);

    public override void OnTap()
    {
        switch (Kind)
        {
            case TalentControlKind.OpenPanel: Open(); break;
            case TalentControlKind.ClosePanel: Close(); break;
            case TalentControlKind.ShowSkill: ShowSkill(); break;
            case TalentControlKind.ActiveSkills: ShowGroup(active: true); break;
            case TalentControlKind.PassiveSkills: ShowGroup(active: false); break;
            case TalentControlKind.LevelPanel: OpenLevelPanel(); break;
            case TalentControlKind.AutomaticSwitch: FlipAutomatic(); break;
            case TalentControlKind.PreviousThreshold: StepThreshold(1); break;
            case TalentControlKind.NextThreshold: StepThreshold(2); break;
        }
    }

    Node? HeroNode => Services.Get<Hero>()?.Node;

    /// <summary>Opens the talent panel over the battle, which it holds.</summary>
    public void Open()
    {
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Talent);
        HeroNode?.SetActive(false);
        TalentPanel?.SetActive(true);
        ClearDetails();
    }

    /// <summary>Closes the talent panel; the battle goes on unless another overlay still holds it.</summary>
    public void Close()
    {
        TalentPanel?.SetActive(false);
        View?.SwitchBox?.SetActive(false);
        View?.ThresholdBox?.SetActive(false);
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Talent);
    }

    void ClearDetails()
    {
        Display.Text(View?.NameText, "");
        Display.Text(View?.LevelText, "");
        Display.Text(View?.DescribeText, "");
    }

    void ShowGroup(bool active)
    {
        View?.PassiveIcons?.SetActive(!active);
        View?.ActiveIcons?.SetActive(active);
        // the settings box belongs to the skill shown, and the details are cleared: it goes with them
        HideSettings();
        ClearDetails();
    }

    /// <summary>The icon's skill at its level: name and kind, level, and the description with every
    /// value placeholder replaced by the value at this level.</summary>
    public void ShowSkill()
    {
        if (SkillRecord == null) return;
        var skill = new HeroSkillRecord(SkillRecord);
        Display.Text(View?.NameText, skill.Name + (skill.Type == 1 ? "（被动）" : "（主动）"));
        Display.Text(View?.LevelText, "等级：Lv." + SkillLevel + "/" + skill.MaxLevel);
        Display.Text(View?.DescribeText, Describe(SkillRecord, SkillLevel));
        ShowSettings();
    }

    /// <summary>A skill's description at a level: each effect's placeholder ("num_name") replaced by
    /// its base value plus its increase for every level above 1.</summary>
    public static string Describe(JsonObject skill, int level)
    {
        var record = new HeroSkillRecord(skill);
        var text = new StringBuilder(record.Describe);
        if (record.Effects is not { } effects) return text.ToString();
        var lev = record.Increases;
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = new SkillEffectRecord(effects[i]);
            string name = effect.ValueMark;
            if (name.Length == 0) continue;
            int increase = lev != null && i < lev.Count ? new SkillEffectRecord(lev[i]).Value : 0;
            text.Replace(name, (effect.Value + increase * (level - 1)).ToString());

        }
        return text.ToString();
    }

    /// <summary>Opens the talent level panel: every skill of the hero with the talent level that
    /// teaches it. The list is built once.</summary>
    public void OpenLevelPanel()
    {
        TalentLevelPanel?.SetActive(true);
        TalentPanel?.SetActive(false);
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Talent);
        HeroNode?.SetActive(false);
        var list = TalentLevelView.Of(TalentLevelPanel)?.List;
        if (list == null || list.GetInChildren<TalentLevelControl>() != null) return;
        var skills = Services.Get<GameScreen>()?.TalentTable?.Skills.GetValueOrDefault(StoreKeys.HeroId.Value.ToString());
        if (skills == null || LevelEntryTemplate == null) return;
        var icons = Services.Get<GameScreen>()?.SkillIcons ?? Runtime.Pictures.List("Img/ico");
        int index = 0;
        foreach (var (sid, skill) in skills)
        {
            var record = skill.Record;
            var entry = Runtime.Instantiate(LevelEntryTemplate, list, null, "ShopTalent" + sid);
            Display.PlaceInRows(entry, index++, list.Rect.W, 8);
            int ico = skill.Icon;
            if (entry.Get<TalentLevelControl>()?.Icon?.Image is { } image)
                image.Picture = ico >= 0 && ico < icons.Count ? icons[ico] : "Img/ico/" + Pictures.Refused;
            int opens = skill.OpensAt;
            if (opens != 0 && entry.FirstLabel() is { } label) label.Text = Levels.Name(opens) + "开放";
            if (entry.Get<TalentLevelControl>() is { } button)
            {
                button.SkillId = sid;
                button.SkillRecord = record;
                button.TalentLevelPanel = TalentLevelPanel;
            }
        }
    }
}
