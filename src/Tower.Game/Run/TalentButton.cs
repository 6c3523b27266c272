using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// The talent level panel's controls and list entries, by <see cref="type"/>, one of
/// <see cref="TalentButtonKind"/>.
/// </summary>
public sealed class TalentButton : Component
{
    public const int LevelPrice = 100;

    /// <summary>What a tap does: one of <see cref="TalentButtonKind"/>.</summary>
    public int type;
    public JsonObject? skill;
    public string id = "";
    /// <summary>The talent level panel.</summary>
    public Node? Tf;
    /// <summary>The hero's node.</summary>
    public Node? roleTransform;
    public Role? role;
    /// <summary>Where messages are shown; the screen's toast when not set.</summary>
    public Node? Prompt;

    public JsonObject? Skill { get => skill; set => skill = value; }
    public string Id { get => id; set => id = value; }

    public override void Awake()
    {
        if (roleTransform != null) role = roleTransform.Get<Role>();
    }

    Role? Hero => role ?? Role.Instance;

    public override void OnTap()
    {
        switch (type)
        {
            case TalentButtonKind.ShowSkill: ShowSkill(); break;
            case TalentButtonKind.ClosePanel: Close(); break;
            case TalentButtonKind.OpenLevelBox:
                Tf?.Find("Image/Tfhei")?.SetActive(true);
                ShowLevelBox();
                break;
            case TalentButtonKind.BuyLevel: BuyLevel(); break;
            case TalentButtonKind.CloseLevelBox: Tf?.Find("Image/Tfhei")?.SetActive(false); break;
        }
    }

    void ShowSkill()
    {
        if (skill == null) return;
        Ui.Text(Tf?.Find("Image/TaBg/Bd/Wb/Name"), Json.Str(skill["name"]));
        Ui.Text(Tf?.Find("Image/TaBg/Bd/Wb/Describe"), Json.Str(skill["describe"]));
        Ui.Text(Tf?.Find("Image/TaBg/Bd/Wb/Level"), "最大等级（" + Json.Int(skill["max_lev"]) + "级）");
    }

    /// <summary>Closes the talent level panel; the battle goes on unless another overlay still holds it.</summary>
    void Close()
    {
        Tf?.SetActive(false);
        AttData.Instance?.Release(AttData.Overlay.Talent);
    }

    /// <summary>
    /// One talent level for 100 gold: +1 attack, +1 defence, +5 maximum life, and every fifth level the
    /// hero's cap allows teaches that level's skill (a passive one is written into the snapshot at once).
    /// </summary>
    public void BuyLevel()
    {
        var hero = Hero ?? throw new InvalidOperationException("no hero on this screen");
        if (StoreKeys.user_money.Value < LevelPrice)
        {
            Tool.Instance?.noText("金币不足", Prompt);
            return;
        }
        StoreKeys.user_money.Value -= LevelPrice;
        hero.saveStat(1, 1, 1);
        hero.saveStat(2, 1, 1);
        hero.saveStat(3, 5, 1);
        int L = StoreKeys.talent_level.Value + 1;
        StoreKeys.talent_level.Value = L;
        var table = AttData.Instance?.talentSkill;
        string heroId = StoreKeys.@default.Value.ToString();
        if (L % 5 == 0 && table != null && Json.Int(table["max_skill"]?[heroId]) >= L && hero.talent is { } talent)
        {
            string sid = Json.Str(table["skill_num"]?[heroId]?[L.ToString()]);
            if (sid.Length > 0)
            {
                var record = talent.Record(sid);
                if (record != null) talent.learn(sid, record);
                else Runtime.Log($"skill \"{sid}\" of talent level {L} is in no talent table");
            }
        }
        ShowLevelBox();
        hero.getAttribute();
        Enemy.Instance?.level?.ShowRunNumbers();
    }

    /// <summary>The level box: this level and the next, with what the next one adds, and the gold at hand.</summary>
    void ShowLevelBox()
    {
        int L = StoreKeys.talent_level.Value;
        Ui.Text(Tf?.Find("Image/Tfhei/Tf/TfText"), LevelBoxText(L));
        Ui.Text(Tf?.Find("Image/Tfhei/Tf/Money"), "当前金币：" + StoreKeys.user_money.Value);
    }

    public static string LevelBoxText(int L) =>
        "等级" + L + " -> 等级" + (L + 1) + "\r\n攻击 " + L + "  -> 攻击 " + (L + 1) + "\r\n防御 " + L + "  -> 防御 " + (L + 1)
        + "\r\n生命 " + 5 * L + "  -> 生命 " + (5 * L + 5);
}
