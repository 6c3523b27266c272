using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Skills;
using Tower.Game.Content;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Statuses;

/// <summary>
/// A timed status, shown as a small icon with a duration ring: it changes its target when it starts,
/// may act again on a fixed tick, and undoes its change when it ends. Duration and tick interval come
/// from the skill record that made it ("buff_time", "att_time", in seconds of battle time).
/// </summary>
public sealed partial class TimedStatus : Component
{
    /// <summary>The creating skill record, shared with the data tables.</summary>
    public JsonObject? SkillRecord;
    /// <summary>The creating skill record's typed view.</summary>
    StatusSkillRecord Skill => new(SkillRecord);
    /// <summary>Seconds of battle time since the start.</summary>
    public float Elapsed;
    /// <summary>Seconds of battle time since the last tick.</summary>
    public float TickTimer;
    /// <summary>What the status does, read together with <see cref="MadeBy"/>.</summary>
    public TimedStatusKind Kind;
    /// <summary>The status value; <see cref="TimedStatusKind.Weaken"/> keeps the attack it took from the enemy here.</summary>
    public int Value;
    /// <summary><see cref="TimedStatusKind.Weaken"/>: the defence taken from the enemy.</summary>
    public int DefenceTaken;
    /// <summary>A hero skill's status: whom it is on.</summary>
    public StatusSide Side;
    /// <summary>The duration ring, child "Image".</summary>
    [Bound] public Node? DurationRing;
    public int AddedAttack;
    public int AddedDefence;
    public int AddedMaxLife;
    /// <summary>Made by a hero skill slot, or by a mercenary skill.</summary>
    public StatusMaker MadeBy = StatusMaker.HeroSkill;
    /// <summary>The slot that made it.</summary>
    public HeroSkill? Slot;
    /// <summary>The unit a mercenary skill's status is on.</summary>
    public Mercenary? Unit;

    bool _ended;
    /// <summary>The icon's size as its template makes it, before a crowded row makes it smaller.</summary>
    float _natural;

    /// <summary>The status has ended (it ends once, whoever ends it first).</summary>
    public bool Ended => _ended;

    /// <summary>Gap between the icons of a row, in canvas pixels.</summary>
    const float Gap = 6;

    public override void Awake()
    {
        _natural = Node.Rect.W;
        Display.Fill(DurationRing, 0);
    }

    /// <summary>The duration in seconds, read afresh (a stun's tick rewrites it).</summary>
    public float Duration => (float)Skill.StatusSeconds;

    /// <summary>The tick interval in seconds; 0 when the record has none.</summary>
    public float TickInterval => (float)Skill.TickSeconds;

    /// <summary>
    /// The timers move only while the fight runs (battle clock on and a fight under way), by the
    /// frame's duration times the speed: first the tick, then the expiry, read again after the tick.
    /// </summary>
    public override void Update(float dt)
    {
        var data = Services.Get<GameScreen>();
        if (_ended || data == null || data.Clock != BattleClock.Running || data.FightReady != BattleReady.Ready) return;
        float t = dt * data.BattleSpeed;
        Elapsed += t;
        Ring();
        if (MadeBy == StatusMaker.HeroSkill || Skill.HasTickSeconds
)
        {
            float every = TickInterval;
            if (every > 0)
            {
                TickTimer += t;
                if (TickTimer >= every)
                {
                    TickTimer = 0;
                    Tick();
                    // a tick that killed the enemy may have changed floor (ending this status) or ended the run
                    if (_ended || data.FightReady != BattleReady.Ready) return;
                }
            }
        }
        if (Elapsed >= Duration) End();
    }

    /// <summary>Ends the status by the rule of whoever made it.</summary>
    void End()
    {
        if (MadeBy == StatusMaker.HeroSkill) EndHeroSkillStatus();
        else EndMercenarySkillStatus();
    }

    void Ring()
    {
        float d = Duration;
        Display.Fill(DurationRing, d > 0 ? Elapsed / d : 1);
    }

    Enemy? Foe => Slot?.Enemy ?? Services.Get<Enemy>();
    Hero? CurrentHero => Slot?.Hero ?? Services.Get<Hero>();

    /// <summary>
    /// Ends a hero-skill status: undoes its change, clears the creating slot's last status and removes
    /// the icon. A status ends once; a second call does nothing.
    /// </summary>
    public void EndHeroSkillStatus()
    {
        if (_ended) return;
        _ended = true;
        Undo();
        if (Slot != null) Slot.LastStatus = null;
        var parent = Node.Parent;
        Runtime.Destroy(Node);
        if (parent != null) Arrange(parent);
    }

    /// <summary>The enemy's defence after its defence break: lowered by def_moderate percent of what it
    /// has now, never below 0; the defence label follows.</summary>
    public void BreakDefence()
    {
        var e = Foe;
        if (e == null) return;
        e.Defence = StatusFormulas.BrokenDefence(e.Defence, e.DefenceBreakPercent);
        e.ShowDefence();
    }

    /// <summary>
    /// Ends a mercenary skill's status: undoes its change and removes the icon. A status ends once; a
    /// second call does nothing.
    /// </summary>
    public void EndMercenarySkillStatus()
    {
        if (_ended) return;
        _ended = true;
        UndoMercenarySkillStatus();
        var parent = Node.Parent;
        Runtime.Destroy(Node);
        if (parent != null) Arrange(parent);
    }

    /// <summary>Ends every status shown under a node (the enemy's "NegativeBuff", the hero's "RoleBuff"),
    /// each by the rule of whoever made it. Plain markers (halos) are left alone.</summary>
    public static void EndAll(Node? container)
    {
        foreach (var buff in Running(container)) buff.End();
    }

    /// <summary>The running statuses shown under a node, in the order they started (plain markers, which
    /// carry no status, left out).</summary>
    public static IEnumerable<TimedStatus> Running(Node? container)
    {
        if (container == null) yield break;
        foreach (var c in container.Children.ToArray())
            if (!c.IsDestroyed && c.Get<TimedStatus>() is { Ended: false, Enabled: true } buff) yield return buff;
    }

    /// <summary>
    /// Puts a container's icons into rows from its top left, the template's size a small gap apart;
    /// when there are more than fit, every icon gets smaller until all of them fit inside.
    /// </summary>
    public static void Arrange(Node container)
    {
        var icons = container.Children.Where(c => !c.IsDestroyed).ToList();
        if (icons.Count == 0) return;
        float size = 0;
        foreach (var icon in icons) size = Math.Max(size, icon.Get<TimedStatus>()?._natural ?? icon.Rect.W);
        float w = container.Rect.W, h = container.Rect.H;
        while (size > 12)
        {
            int columns = Math.Max(1, (int)((w + Gap) / (size + Gap)));
            int rows = (icons.Count + columns - 1) / columns;
            if (rows * (size + Gap) - Gap <= h) break;
            size -= 2;
        }
        for (int i = 0; i < icons.Count; i++)
        {
            icons[i].Rect = new Rect(0, 0, size, size);
            Display.PlaceInRows(icons[i], i, w, Gap);
        }
    }
}
