using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Statuses;
using Tower.Game.Content;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Skills;

/// <summary>
/// One active skill in the hero's skill bar ("Bottom/BottomSkill/Skill" + id): the skill record it
/// casts, its level, its cooldown overlay and label, its cost badge and its automatic-casting settings.
/// Slots are made by the talent rules when a skill is learned; a tap or the automatic rule casts.
/// </summary>
public sealed partial class HeroSkill : Component
{
    /// <summary>The skill record, shared with the loaded talent table.</summary>
    public JsonObject? SkillRecord;
    /// <summary>The skill record's typed view.</summary>
    HeroSkillRecord Skill => new(SkillRecord);
    public string Id = "";
    /// <summary>1 for a newly learned skill, the stored level for a resumed run; +1 per learning again.</summary>
    public int Level = 1;
    /// <summary>The place's keyboard key, in its corner (shown by the fight's keys).</summary>
    public Node? KeyHint;
    public Hero? Hero;
    public Enemy? Enemy;
    /// <summary>The cooldown overlay: 0 ready, 1 just cast.</summary>
    [Bound] public Node? CooldownOverlay;
    /// <summary>The remaining seconds.</summary>
    [Bound] public Node? CooldownText;
    /// <summary>The status icon template.</summary>
    public Template? StatusTemplate;
    /// <summary>1 = casts by itself.</summary>
    public int AutoCast;
    /// <summary>The automatic threshold choice, 0 to 3.</summary>
    public int AutoCastThresholdChoice;
    /// <summary>The status this slot made last, while it lasts.</summary>
    public TimedStatus? LastStatus;
    /// <summary>1 = the next cast is free.</summary>
    public int NextCastFree;

    /// <summary>The cooldown state behind the overlay: 0 ready, 1 just cast.</summary>
    float _fill;

    /// <summary>The energy cost badge, shown once the skill costs energy, and its number.</summary>
    [Bound] public Node? CostBadge;
    [Bound] public Node? CostText;

    /// <summary>The energy cost label.</summary>
    public LabelPart? CostLabel { get; private set; }

    public override void Awake()
    {
        StatusTemplate ??= Runtime.Layouts.Get("Att/Buff");
        CostLabel = CostText?.Label;
        // a new slot is ready, whatever its template's overlay holds
        SetFill(0);
        Display.Text(CooldownText, "");
    }

    /// <summary>The energy a cast costs.</summary>
    public int EnergyCost => Skill.EnergyCost;

    /// <summary>The cooldown in seconds, from the skill record.</summary>
    public float Cooldown => (float)Skill.Cooldown;

    /// <summary>The cooldown state: 0 ready, 1 just cast.</summary>
    public float Fill => _fill;

    /// <summary>Whole seconds the hero's cooldown cut takes off this skill (his "buff_time" for its
    /// id, when at least 1).</summary>
    public int CooldownCut()
    {
        var h = Hero ?? Services.Get<Hero>();
        if (h?.CooldownCuts[Id] is not JsonValue v) return 0;
        int cut = Json.Int(v);
        return cut >= 1 ? cut : 0;
    }

    void SetFill(float value)
    {
        float before = _fill;
        _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
        Display.Fill(CooldownOverlay, _fill);
        // kept for a continued run as the cooldown starts, ends, and once a second of it
        if (_fill == before) return;
        if (before == 0 || _fill == 0 || (int)(before * Cooldown) != (int)(_fill * Cooldown))
            (Hero ?? Services.Get<Hero>())?.KeepCoolDown(Id, _fill);
    }

    /// <summary>A continued run: the cooldown stands where it was kept, its seconds shown.</summary>
    public void ResumeCoolDown(float fill)
    {
        _fill = Math.Clamp(fill, 0, 1);
        Display.Fill(CooldownOverlay, _fill);
        float remaining = _fill * (Cooldown - CooldownCut());
        Display.Text(CooldownText, remaining <= 0 ? "" : ((int)remaining).ToString());
    }

    public override void Update(float dt)
    {
        var data = Services.Get<GameScreen>();
        if (data == null) return;
        CooldownStep(dt, data);
        if (AutoCast == 1 && AutomaticDue(data)) Cast(0);
    }

    /// <summary>The cooldown runs while the battle clock runs. A cut as long as the cooldown (or a
    /// cooldown of 0 or less) leaves nothing to wait: the slot is ready at this frame.</summary>
    void CooldownStep(float dt, GameScreen data)
    {
        if (_fill <= 0 || data.Clock != BattleClock.Running) return;
        float span = Cooldown - CooldownCut();
        if (span <= 0)
        {
            SetFill(0);
            Display.Text(CooldownText, "");
            return;
        }
        SetFill(SkillFormulas.CooldownAfter(_fill, dt, span, data.BattleSpeed));
        float remaining = _fill * span;
        Display.Text(CooldownText, remaining == 0 ? "" : ((int)remaining).ToString());
    }

    /// <summary>
    /// Whether the automatic rule casts now: only while the fight runs (battle clock on, a fight under
    /// way, the hero built and alive), by the skill's <see cref="AutoCastRule"/>: whenever ready, while life
    /// is below the threshold, or while energy is above it (25, 50, 75 or 100 percent). A cast whose life cost would
    /// fail is not started, so the rule never pays again and again for a cast that cannot happen.
    /// </summary>
    bool AutomaticDue(GameScreen data)
    {
        var h = Hero ?? Services.Get<Hero>();
        if (h == null || SkillRecord == null) return false;
        if (data.Clock != BattleClock.Running || data.FightReady != BattleReady.Ready || data.HeroReady != BattleReady.Ready || h.Life <= 0) return false;
        if (_fill != 0) return false;
        bool due = SkillFormulas.AutoCastWanted((AutoCastRule)Skill.AutoCast
,
            SkillFormulas.AutoCastThreshold(AutoCastThresholdChoice), h.Energy, h.MaxEnergy, h.Life, h.MaxLife);
        return due && LifeCostsPayable(h);
    }

    /// <summary>A tap casts, unless the run has ended.</summary>
    public override void OnTap()
    {
        if (Services.Get<GameScreen>() is { FightReady: BattleReady.NotReady }) return;
        _tapped = true;
        try { Cast(0); }
        finally { _tapped = false; }
    }

    /// <summary>Takes seconds off the cooldown (no speed factor, no cut); at 0 the slot is ready.</summary>
    public void ShortenCooldown(float seconds)
    {
        float time = Cooldown;
        float next = time > 0 ? _fill - seconds / time : 0;
        if (next <= 0)
        {
            SetFill(0);
            Display.Text(CooldownText, "");
        }
        else SetFill(next);
    }

    /// <summary>Ends the cooldown at once.</summary>
    public void EndCooldown()
    {
        SetFill(0);
        Display.Text(CooldownText, "");
    }
}
