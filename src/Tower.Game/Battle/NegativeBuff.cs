using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;

namespace Tower.Game.Battle;

/// <summary>
/// A timed status, shown as a small icon with a duration ring: it changes its target when it starts,
/// may act again on a fixed tick, and undoes its change when it ends. Duration and tick interval come
/// from the skill record that made it ("buff_time", "att_time", in seconds of battle time).
/// </summary>
public sealed partial class NegativeBuff : Component
{
    /// <summary>The creating skill record, shared with the data tables.</summary>
    public JsonObject? skill;
    /// <summary>Seconds of battle time since the start.</summary>
    public float dateTime;
    /// <summary>Seconds of battle time since the last tick.</summary>
    public float attTime;
    /// <summary>What the status does: one of <see cref="NegativeBuffKind"/>.</summary>
    public int type;
    /// <summary>The status value; <see cref="NegativeBuffKind.Weaken"/> keeps the attack it took from the enemy here.</summary>
    public int att;
    /// <summary><see cref="NegativeBuffKind.Weaken"/>: the defence taken from the enemy.</summary>
    public int edef;
    /// <summary>1 on the enemy, 2 on the hero.</summary>
    public int status;
    /// <summary>The duration ring, child "Image".</summary>
    public Node? timage;
    public int add_att;
    public int add_def;
    public int add_life;
    /// <summary>1 = made by a hero skill slot; 2 = by a mercenary skill.</summary>
    public int roleType = 1;
    /// <summary>The slot that made it.</summary>
    public RoleSkill? roleskill;
    /// <summary>The unit a mercenary skill's status is on.</summary>
    public Mercenary? mercenary;

    bool _ended;
    /// <summary>The icon's size as its template makes it, before a crowded row makes it smaller.</summary>
    float _natural;

    /// <summary>The status has ended (it ends once, whoever ends it first).</summary>
    public bool Ended => _ended;

    /// <summary>Gap between the icons of a row, in canvas pixels.</summary>
    const float Gap = 6;

    public override void Awake()
    {
        timage ??= Node.Find("Image");
        _natural = Node.Rect.W;
        Ui.Fill(timage, 0);
    }

    /// <summary>The duration in seconds, read afresh (a stun's tick rewrites it).</summary>
    public float Duration => (float)Json.Float(skill?["buff_time"]);

    /// <summary>The tick interval in seconds; 0 when the record has none.</summary>
    public float TickInterval => (float)Json.Float(skill?["att_time"]);

    /// <summary>
    /// The timers move only while the fight runs (battle clock on and a fight under way), by the
    /// frame's duration times the speed: first the tick, then the expiry, read again after the tick.
    /// </summary>
    public override void Update(float dt)
    {
        var data = AttData.Instance;
        if (_ended || data == null || data.stop != BattleClock.Running || data.over != BattleReady.Ready) return;
        float t = dt * data.quicken;
        dateTime += t;
        Ring();
        if (roleType == 1 || skill?.ContainsKey("att_time") == true)
        {
            float every = TickInterval;
            if (every > 0)
            {
                attTime += t;
                if (attTime >= every)
                {
                    attTime = 0;
                    skillHandle();
                    // a tick that killed the enemy may have changed floor (ending this status) or ended the run
                    if (_ended || data.over != BattleReady.Ready) return;
                }
            }
        }
        if (dateTime >= Duration) End();
    }

    /// <summary>Ends the status by the rule of whoever made it.</summary>
    void End()
    {
        if (roleType == 1) Die();
        else MerDie();
    }

    void Ring()
    {
        float d = Duration;
        Ui.Fill(timage, d > 0 ? dateTime / d : 1);
    }

    Enemy? Foe => roleskill?.enemy ?? Enemy.Instance;
    Role? Hero => roleskill?.role ?? Role.Instance;

    /// <summary>
    /// Ends a hero-skill status: undoes its change, clears the creating slot's last status and removes
    /// the icon. A status ends once; a second call does nothing.
    /// </summary>
    public void Die()
    {
        if (_ended) return;
        _ended = true;
        Undo();
        if (roleskill != null) roleskill.negbuff = null;
        var parent = Node.Parent;
        Runtime.Destroy(Node);
        if (parent != null) Arrange(parent);
    }

    /// <summary>The enemy's defence after its defence break: lowered by def_moderate percent of what it
    /// has now, never below 0; the defence label follows.</summary>
    public void def()
    {
        var e = Foe;
        if (e == null) return;
        float reduce = (int)(e.def * e.def_moderate / 100f);
        e.def = e.def < reduce ? 0 : e.def - reduce;
        e.defText();
    }

    /// <summary>
    /// Ends a mercenary skill's status: undoes its change and removes the icon. A status ends once; a
    /// second call does nothing.
    /// </summary>
    public void MerDie()
    {
        if (_ended) return;
        _ended = true;
        MerUndo();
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
    public static IEnumerable<NegativeBuff> Running(Node? container)
    {
        if (container == null) yield break;
        foreach (var c in container.Children.ToArray())
            if (!c.IsDestroyed && c.Get<NegativeBuff>() is { Ended: false, Enabled: true } buff) yield return buff;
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
        foreach (var icon in icons) size = Math.Max(size, icon.Get<NegativeBuff>()?._natural ?? icon.Rect.W);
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
            Ui.PlaceInRows(icons[i], i, w, Gap);
        }
    }
}
