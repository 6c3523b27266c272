using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;

namespace Tower.Game.Battle;

/// <summary>
/// One active skill in the hero's skill bar ("Bottom/BottomSkill/Skill" + id): the skill record it
/// casts, its level, its cooldown overlay and label, its cost badge and its automatic-casting settings.
/// Slots are made by the talent rules when a skill is learned; a tap or the automatic rule casts.
/// </summary>
public sealed partial class RoleSkill : Component
{
    /// <summary>The skill record, shared with the loaded talent table.</summary>
    public JsonObject? skill;
    public string id = "";
    /// <summary>1 for a newly learned skill, the stored level for a resumed run; +1 per learning again.</summary>
    public int level = 1;
    public Role? role;
    public Enemy? enemy;
    /// <summary>The cooldown overlay: 0 ready, 1 just cast.</summary>
    public Node? timage;
    /// <summary>The remaining seconds.</summary>
    public Node? damageText;
    /// <summary>The status icon template.</summary>
    public Template? negative_buff;
    /// <summary>1 = casts by itself.</summary>
    public int automatic;
    /// <summary>The automatic threshold choice, 0 to 3.</summary>
    public int automatic_num;
    /// <summary>The status this slot made last, while it lasts.</summary>
    public NegativeBuff? negbuff;
    /// <summary>1 = the next cast is free.</summary>
    public int ismain;

    /// <summary>The cooldown state behind the overlay: 0 ready, 1 just cast.</summary>
    float _fill;

    /// <summary>The energy cost label, "Num/Neng".</summary>
    public LabelPart? CostLabel { get; private set; }

    public override void Awake()
    {
        timage ??= Node.Find("LoadImg");
        damageText ??= Node.Find("TimeText");
        negative_buff ??= Runtime.Layouts.Get("Att/Buff");
        CostLabel = Node.Find("Num/Neng")?.Label;
        // a new slot is ready, whatever its template's overlay holds
        SetFill(0);
        Ui.Text(damageText, "");
    }

    /// <summary>The energy a cast costs.</summary>
    public int Consume => Json.Int(skill?["consume"]);

    /// <summary>The cooldown in seconds, from the skill record.</summary>
    public float CoolDown => (float)Json.Float(skill?["time"]);

    /// <summary>The cooldown state: 0 ready, 1 just cast.</summary>
    public float Fill => _fill;

    /// <summary>Whole seconds the hero's cooldown cut takes off this skill (his "buff_time" for its
    /// id, when at least 1).</summary>
    public int Cut()
    {
        var h = role ?? Role.Instance;
        if (h?.buff_time[id] is not JsonValue v) return 0;
        int cut = Json.Int(v);
        return cut >= 1 ? cut : 0;
    }

    void SetFill(float value)
    {
        float before = _fill;
        _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
        Ui.Fill(timage, _fill);
        // kept for a continued run as the cooldown starts, ends, and once a second of it
        if (_fill == before) return;
        if (before == 0 || _fill == 0 || (int)(before * CoolDown) != (int)(_fill * CoolDown))
            (role ?? Role.Instance)?.KeepCoolDown(id, _fill);
    }

    /// <summary>A continued run: the cooldown stands where it was kept, its seconds shown.</summary>
    public void ResumeCoolDown(float fill)
    {
        _fill = Math.Clamp(fill, 0, 1);
        Ui.Fill(timage, _fill);
        float remaining = _fill * (CoolDown - Cut());
        Ui.Text(damageText, remaining <= 0 ? "" : ((int)remaining).ToString());
    }

    public override void Update(float dt)
    {
        var data = AttData.Instance;
        if (data == null) return;
        CoolDownStep(dt, data);
        if (automatic == 1 && AutomaticDue(data)) spell(0);
    }

    /// <summary>The cooldown runs while the battle clock runs. A cut as long as the cooldown (or a
    /// cooldown of 0 or less) leaves nothing to wait: the slot is ready at this frame.</summary>
    void CoolDownStep(float dt, AttData data)
    {
        if (_fill <= 0 || data.stop != BattleClock.Running) return;
        float span = CoolDown - Cut();
        if (span <= 0)
        {
            SetFill(0);
            Ui.Text(damageText, "");
            return;
        }
        SetFill(_fill - dt / span * data.quicken);
        float remaining = _fill * span;
        Ui.Text(damageText, remaining == 0 ? "" : ((int)remaining).ToString());
    }

    /// <summary>
    /// Whether the automatic rule casts now: only while the fight runs (battle clock on, a fight under
    /// way, the hero built and alive), by the skill's kind: 0 whenever ready, 1 while life is below the
    /// threshold, 2 while energy is above it (25, 50, 75 or 100 percent). A cast whose life cost would
    /// fail is not started, so the rule never pays again and again for a cast that cannot happen.
    /// </summary>
    bool AutomaticDue(AttData data)
    {
        var h = role ?? Role.Instance;
        if (h == null || skill == null) return false;
        if (data.stop != BattleClock.Running || data.over != BattleReady.Ready || data.roleover != BattleReady.Ready || h.life <= 0) return false;
        if (_fill != 0) return false;
        int threshold = automatic_num switch { 1 => 50, 2 => 75, 3 => 100, _ => 25 };
        bool due = Json.Int(skill["acc_type"]) switch
        {
            2 => h.max_mana > 0 && h.mana * 100 / (float)h.max_mana > threshold,
            1 => h.max_life > 0 && h.life * 100 / (float)h.max_life < threshold,
            0 => true,
            _ => false,
        };
        return due && LifeCostsPayable(h);
    }

    /// <summary>A tap casts, unless the run has ended.</summary>
    public override void OnTap()
    {
        if (AttData.Instance is { over: 2 }) return;
        _tapped = true;
        try { spell(0); }
        finally { _tapped = false; }
    }

    /// <summary>Takes seconds off the cooldown (no speed factor, no cut); at 0 the slot is ready.</summary>
    public void decTime(float num)
    {
        float time = CoolDown;
        float next = time > 0 ? _fill - num / time : 0;
        if (next <= 0)
        {
            SetFill(0);
            Ui.Text(damageText, "");
        }
        else SetFill(next);
    }

    /// <summary>Ends the cooldown at once.</summary>
    public void closeTime()
    {
        SetFill(0);
        Ui.Text(damageText, "");
    }
}
