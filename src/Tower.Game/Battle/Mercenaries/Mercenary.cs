using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Motion;
using Tower.Game.Content;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Mercenaries;

/// <summary>
/// A mercenary standing beside the hero in his row "Mercenarys": hired ones come back after a
/// delay when they fall and keep their level between runs; summoned ones may stack several
/// copies and fade away when they fall. Each attacks the enemy on its own timer, takes the enemy's
/// hits when it is the enemy's target, and runs its own skills. The same component on the details
/// panel's close control (<see cref="ClosesPanel"/> 1) only closes the panel.
/// </summary>
public sealed partial class Mercenary : Component
{
    /// <summary>1 on the details panel's close control only.</summary>
    public int ClosesPanel;
    /// <summary>Hired or summoned; none until its template is applied.</summary>
    public MercenaryKind Kind;
    public int Attack, Defence, Life, MaxLife;
    /// <summary>Hired: seconds until it comes back; other kinds: its lifetime, 0 for no end.</summary>
    public int RevivalDelayOrLifetime;
    /// <summary>Seconds toward the next attack.</summary>
    public float AttackTimer;
    /// <summary>Seconds toward the revival, or of the lifetime spent.</summary>
    public float RevivalOrLifetimeTimer;
    public int DamageBonusPercent, DamageReductionPercent;
    /// <summary>What skills and statuses add to the damage bonus and the damage reduction.</summary>
    public int SkillDamageBonusPercent, SkillDamageReductionPercent;
    /// <summary>Seconds between attacks.</summary>
    public int AttackInterval;
    /// <summary>Stacked copies.</summary>
    public int Copies = 1;
    public int LifeRecoveryPercent, BlockChance, DodgeChance;
    /// <summary>1 alive, 2 fallen.</summary>
    public int LifeState = 1;
    public int Id;
    /// <summary>1 = hits on it do nothing.</summary>
    public int HolyShield;
    /// <summary>Its last-stand skill record (shared with the table), or none.</summary>
    public JsonObject? LastStandSkill;
    /// <summary>Its template.</summary>
    public MercenaryInfo? TemplateRecord;
    /// <summary>1 = the enemy attacks it first.</summary>
    public int Taunting;
    public Random Random = null!;
    [Bound(Unless = nameof(ClosesPanel))] public Node? MercenaryImage;
    [Bound(Unless = nameof(ClosesPanel))] public Node? LifeBar;
    public Template? FloatingNumberTemplate;
    [Bound(Unless = nameof(ClosesPanel))] public Node? FloatingNumberAnchor;
    /// <summary>Markers set by the hero's statuses ("41").</summary>
    public JsonObject HeroStatusMarkers = new();
    /// <summary>1 = its life cannot fall below 1.</summary>
    public int Undying;
    public int Level = 1;
    /// <summary>Extra defence in percent of the hero's, from skills.</summary>
    public int SkillDefencePercent;
    public IReadOnlyList<string> Icons = [];
    /// <summary>The attack-timer bar and the revival bar.</summary>
    [Bound(Unless = nameof(ClosesPanel))] public Node? AttackTimerBar, RevivalBar;
    /// <summary>The veil over the picture while a hired unit waits to come back.</summary>
    [Bound(Unless = nameof(ClosesPanel))] public Node? RevivalVeil;
    /// <summary>The name and life labels, and the row of its statuses and halos.</summary>
    [Bound(Unless = nameof(ClosesPanel))] public Node? NameText, LifeText, StatusRow;
    /// <summary>The speech bubble over its head, its tip and its text.</summary>
    [Bound(Unless = nameof(ClosesPanel))] public Node? Bubble, BubbleTip, BubbleText;
    /// <summary>Its active skills: copies of their records, each with its own cooldown "spe_time".</summary>
    public JsonArray? ActiveSkills;

    /// <summary>The picture's colour while it stands (fallen hired ones are shown greyed).</summary>
    static readonly Colour Standing = new(1, 1, 1, 1);
    static readonly Colour Fallen = new(0.45f, 0.45f, 0.45f, 1);

    bool _fading;

    public override void Awake()
    {
        Random = NewRandom();
        if (ClosesPanel == 1) return;
        FloatingNumberTemplate ??= Runtime.Layouts.Get("Att/AttText");
        Icons = Services.Get<GameScreen>()?.SkillIcons ?? Runtime.Pictures.List("Img/ico");
        HeroStatusMarkers = new JsonObject();
    }

    /// <summary>Alive: standing in the row and not fading away.</summary>
    public bool Alive => LifeState == 1 && !Node.IsDestroyed;

    /// <summary>The unit is fading away and will be gone in a moment.</summary>
    public bool Fading => _fading;

    /// <summary>The name as shown: with the copies ("X2") when it stacks.</summary>
    public string ShownName => Name + (Copies > 1 ? "X" + Copies : "");

    string Name => TemplateRecord?.Name ?? "";

    /// <summary>
    /// The unit's clocks, only while the fight runs: a fallen hired unit counts toward its revival; a
    /// unit of another kind with a lifetime counts it down and falls at its end; a standing unit
    /// attacks on its timer and runs its skills.
    /// </summary>
    public override void Update(float dt)
    {
        if (ClosesPanel == 1 || _fading) return;
        var data = Services.Get<GameScreen>();
        if (data == null || data.Clock != BattleClock.Running || data.FightReady != BattleReady.Ready) return;
        float t = dt * data.BattleSpeed;
        if (Kind == MercenaryKind.Hired && LifeState == 2)
        {
            RevivalVeil?.SetActive(true);
            RevivalOrLifetimeTimer += t;
            if (RevivalOrLifetimeTimer >= RevivalDelayOrLifetime)
            {
                RevivalVeil?.SetActive(false);
                LifeState = 1;
                RevivalOrLifetimeTimer = 0;
                Life = MaxLife;
                Display.Fill(LifeBar, 1);
                Display.Fill(RevivalBar, 0);
                ShowLife();
                PictureColour();
            }
            else Display.Fill(RevivalBar, RevivalDelayOrLifetime > 0 ? RevivalOrLifetimeTimer / RevivalDelayOrLifetime : 1);
        }
        else if (Kind != MercenaryKind.Hired && RevivalDelayOrLifetime > 0 && LifeState == 1)
        {
            RevivalOrLifetimeTimer += t;
            if (RevivalOrLifetimeTimer >= RevivalDelayOrLifetime)
            {
                LifeState = 2;
                StartSequence(FadeAway());
                return;
            }
        }
        if (LifeState != 1) return;
        if (AttackClock.Advance(ref AttackTimer, t, AttackInterval))
        {
            Services.Get<BattleMotion>()?.Lunge(MercenaryImage, -16);
            Strike(Attack);
            if (!Alive) return;
        }
        RunSkills(t);
        Display.Fill(AttackTimerBar, AttackInterval > 0 ? AttackTimer / AttackInterval : 1);
    }

    /// <summary>A tap on a unit shows its details over the battle; the panel's close control closes it.</summary>
    public override void OnTap()
    {
        var panel = Services.Get<MercenaryPanel>();
        if (ClosesPanel == 1)
        {
            panel?.Hide();
            return;
        }
        if (Node.IsDestroyed) return;
        panel?.Show(this);
    }

    /// <summary>The life label and bar.</summary>
    public void ShowLife()
    {
        Display.Fill(LifeBar, MaxLife > 0 ? (float)Life / MaxLife : 0);
        var label = LifeText;
        Display.Text(label, Life + "/" + MaxLife);
        Display.FitSize(label, 20, 9);
    }

    /// <summary>The name label: "X" and the copies when there are more than one.</summary>
    public void ShowName()
    {
        var label = NameText;
        Display.Text(label, ShownName);
        Display.FitSize(label, 24);
    }

    /// <summary>The picture: white while it stands, greyed while a hired unit waits to come back.</summary>
    void PictureColour()
    {
        if (MercenaryImage?.Image is { } image) image.Colour = LifeState == 1 ? Standing : Fallen;
    }

    /// <summary>The unit's picture, "Img/Role/" + the template's "img".</summary>
    public void RefreshPicture()
    {
        if (MercenaryImage?.Image is { } image)
            image.Picture = Pictures.Safe(Runtime, "Img/Role", TemplateRecord?.Image ?? "");
    }

    /// <summary>
    /// Puts the units of the row side by side, centred under the enemy, a small gap apart; when more
    /// stand than the row holds they close up, so every one stays on the screen.
    /// </summary>
    public static void ArrangeRow(Node? row)
    {
        if (row == null) return;
        var units = row.Children.Where(c => !c.IsDestroyed).ToList();
        if (units.Count == 0) return;
        const float gap = 3;
        float w = units[0].Rect.W;
        float step = w + gap;
        float total = units.Count * w + (units.Count - 1) * gap;
        if (total > row.Rect.W && units.Count > 1)
        {
            step = (row.Rect.W - w) / (units.Count - 1);
            total = row.Rect.W;
        }
        float x = (row.Rect.W - total) / 2;
        for (int i = 0; i < units.Count; i++)
        {
            var r = units[i].Rect;
            units[i].Rect = r with { X = x + i * step, Y = 0 };
        }
    }

    /// <summary>The units standing in the hero's row, in row order (fallen ones included).</summary>
    public static IEnumerable<Mercenary> InRow(Node? row)
    {
        if (row == null) yield break;
        foreach (var c in row.Children.ToArray())
            if (!c.IsDestroyed && c.Get<Mercenary>() is { ClosesPanel: not 1 } m) yield return m;
    }
}
