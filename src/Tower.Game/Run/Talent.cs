using System.Text;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// The talent panel's controls and skill icons, by <see cref="type"/>, one of
/// <see cref="TalentKind"/>.
/// </summary>
public sealed partial class Talent : Component
{
    /// <summary>What a tap does: one of <see cref="TalentKind"/>.</summary>
    public int type;
    /// <summary>The talent panel.</summary>
    public Node? talentTransform;
    /// <summary>The talent level panel.</summary>
    public Node? Tf;
    public string id = "";
    public int level;
    public JsonObject? skill;
    /// <summary>"Att/ShopTalent": an entry of the talent level panel's list.</summary>
    public Template? shop_skill;
    /// <summary>The hero's skill bar.</summary>
    public Node? bottomSkill;
    /// <summary>The switch pictures of "Img/kgt": 0 off, 1 on.</summary>
    public IReadOnlyList<string> icos = [];

    public string Id { get => id; set => id = value; }
    public int Level { get => level; set => level = value; }
    public JsonObject? Skill { get => skill; set => skill = value; }

    public override void Awake()
    {
        shop_skill = Runtime.Layouts.Get("Att/ShopTalent");
        icos = Runtime.Pictures.List("Img/kgt");
        bottomSkill ??= Role.Instance?.Node.Find("Bottom/BottomSkill");
        talentTransform ??= Role.Instance?.talentTransform;
    }

    /// <summary>The hero's skill bar; the panel may be built before the hero, so it is looked up when needed.</summary>
    Node? SkillBar => bottomSkill is { IsDestroyed: false } bar ? bar : bottomSkill = Role.Instance?.Node.Find("Bottom/BottomSkill");

    public override void OnTap()
    {
        switch (type)
        {
            case TalentKind.OpenPanel: open(); break;
            case TalentKind.ClosePanel: close(); break;
            case TalentKind.ShowSkill: getText(); break;
            case TalentKind.ActiveSkills: ShowGroup(active: true); break;
            case TalentKind.PassiveSkills: ShowGroup(active: false); break;
            case TalentKind.LevelPanel: tfshop(); break;
            case TalentKind.AutomaticSwitch: automatic(); break;
            case TalentKind.PreviousThreshold: automaticNum(1); break;
            case TalentKind.NextThreshold: automaticNum(2); break;
        }
    }

    static Node? HeroNode => Role.Instance?.Node;

    /// <summary>Opens the talent panel over the battle, which it holds.</summary>
    public void open()
    {
        AttData.Instance?.Hold(AttData.Overlay.Talent);
        HeroNode?.SetActive(false);
        talentTransform?.SetActive(true);
        ClearDetails();
    }

    /// <summary>Closes the talent panel; the battle goes on unless another overlay still holds it.</summary>
    public void close()
    {
        talentTransform?.SetActive(false);
        talentTransform?.Find("TaBg/Bd/Accord2")?.SetActive(false);
        talentTransform?.Find("TaBg/Bd/Accord")?.SetActive(false);
        AttData.Instance?.Release(AttData.Overlay.Talent);
    }

    void ClearDetails()
    {
        Ui.Text(talentTransform?.Find("TaBg/Bd/Wb/Name"), "");
        Ui.Text(talentTransform?.Find("TaBg/Bd/Wb/Level"), "");
        Ui.Text(talentTransform?.Find("TaBg/Bd/Wb/Describe"), "");
    }

    void ShowGroup(bool active)
    {
        talentTransform?.Find("TaBg/Bd/BdTop")?.SetActive(!active);
        talentTransform?.Find("TaBg/Bd/ZdTop")?.SetActive(active);
        // the settings box belongs to the skill shown, and the details are cleared: it goes with them
        HideSettings();
        ClearDetails();
    }

    /// <summary>The icon's skill at its level: name and kind, level, and the description with every
    /// value placeholder replaced by the value at this level.</summary>
    public void getText()
    {
        if (skill == null) return;
        Ui.Text(talentTransform?.Find("TaBg/Bd/Wb/Name"), Json.Str(skill["name"]) + (Json.Int(skill["type"]) == 1 ? "(被动)" : "(主动)"));
        Ui.Text(talentTransform?.Find("TaBg/Bd/Wb/Level"), "等级(" + level + "/" + Json.Int(skill["max_lev"]) + ")");
        Ui.Text(talentTransform?.Find("TaBg/Bd/Wb/Describe"), Describe(skill, level));
        ShowSettings();
    }

    /// <summary>A skill's description at a level: each effect's placeholder ("num_name") replaced by
    /// its base value plus its increase for every level above 1.</summary>
    public static string Describe(JsonObject skill, int level)
    {
        var text = new StringBuilder(Json.Str(skill["describe"]));
        if (skill["num"] is not JsonArray effects) return text.ToString();
        var lev = skill["lev"] as JsonArray;
        for (int i = 0; i < effects.Count; i++)
        {
            string name = Json.Str(effects[i]?["num_name"]);
            if (name.Length == 0) continue;
            int increase = lev != null && i < lev.Count ? Json.Int(lev[i]?["num"]) : 0;
            text.Replace(name, (Json.Int(effects[i]?["num"]) + increase * (level - 1)).ToString());
        }
        return text.ToString();
    }

    /// <summary>Opens the talent level panel: every skill of the hero with the talent level that
    /// teaches it. The list is built once.</summary>
    public void tfshop()
    {
        Tf?.SetActive(true);
        talentTransform?.SetActive(false);
        AttData.Instance?.Hold(AttData.Overlay.Talent);
        HeroNode?.SetActive(false);
        var list = Tf?.Find("Image/TaBg/Bd/BdTop");
        if (list == null || list.GetInChildren<TalentButton>() != null) return;
        var skills = AttData.Instance?.talentSkill?["skill"]?[StoreKeys.@default.Value.ToString()] as JsonObject;
        if (skills == null || shop_skill == null) return;
        var icons = AttData.Instance?.icos ?? Runtime.Pictures.List("Img/ico");
        int index = 0;
        foreach (var (sid, node) in skills)
        {
            if (node is not JsonObject record) continue;
            var entry = Runtime.Instantiate(shop_skill, list, null, "ShopTalent" + sid);
            Ui.PlaceInRows(entry, index++, list.Rect.W, 8);
            int ico = Json.Int(record["ico"]);
            if (entry.Find("Image")?.Image is { } image)
                image.Picture = ico >= 0 && ico < icons.Count ? icons[ico] : "Img/ico/" + Pictures.Refused;
            int opens = Json.Int(record["level"]);
            if (opens != 0 && entry.FirstLabel() is { } label) label.Text = opens + "级开放";
            if (entry.Get<TalentButton>() is { } button)
            {
                button.id = sid;
                button.skill = record;
                button.Tf = Tf;
            }
        }
    }
}
