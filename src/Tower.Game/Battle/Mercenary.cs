using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;

namespace Tower.Game.Battle;

/// <summary>
/// A mercenary standing beside the hero in his row "Mercenarys": hired ones (type 1) come back after a
/// delay when they fall and keep their level between runs; summoned ones (type 2) may stack several
/// copies and fade away when they fall. Each attacks the enemy on its own timer, takes the enemy's
/// hits when it is the enemy's target, and runs its own skills. The same component on the details
/// panel's close control (<see cref="isclick"/> 1) only closes the panel.
/// </summary>
public sealed partial class Mercenary : Component
{
    /// <summary>1 on the details panel's close control only.</summary>
    public int isclick;
    /// <summary>1 hired, 2 summoned.</summary>
    public int type;
    public int att, def, life, max_life;
    /// <summary>Type 1: seconds until it comes back; other types: its lifetime, 0 for no end.</summary>
    public int time_all;
    /// <summary>Seconds toward the next attack.</summary>
    public float time_spe;
    /// <summary>Seconds toward the revival, or of the lifetime spent.</summary>
    public float time_type;
    public int percentage_att, percentage_def;
    /// <summary>What skills and statuses add to the damage bonus and the damage reduction.</summary>
    public int skill_percentage_att, skill_percentage_def;
    /// <summary>Seconds between attacks.</summary>
    public int spe;
    /// <summary>Stacked copies.</summary>
    public int num = 1;
    public int restore_percentage, block, dodge;
    /// <summary>1 alive, 2 fallen.</summary>
    public int isdie = 1;
    public int id;
    /// <summary>1 = hits on it do nothing.</summary>
    public int shengdun;
    /// <summary>Its last-stand skill record (shared with the table), or none.</summary>
    public JsonObject? skill15;
    /// <summary>Its template.</summary>
    public JsonObject? merjson;
    /// <summary>1 = the enemy attacks it first.</summary>
    public int mockery;
    public Random random = null!;
    public Node? MercenaryImage;
    public Node? _healthBar;
    public Template? textTemplate;
    public Node? textDamagePosition;
    /// <summary>Markers set by the hero's statuses ("41").</summary>
    public JsonObject roleNeBufff = new();
    /// <summary>1 = its life cannot fall below 1.</summary>
    public int noDie;
    public int lv = 1;
    /// <summary>Extra defence in percent of the hero's, from skills.</summary>
    public int skill_def;
    public IReadOnlyList<string> icos = [];
    /// <summary>The attack-timer bar and the revival bar.</summary>
    public Node? _langBar, _ldieBar;
    /// <summary>Its active skills: copies of their records, each with its own cooldown "spe_time".</summary>
    public JsonArray? MerSkill;

    /// <summary>The picture's colour while it stands (fallen hired ones are shown greyed).</summary>
    static readonly Colour Standing = new(1, 1, 1, 1);
    static readonly Colour Fallen = new(0.45f, 0.45f, 0.45f, 1);

    bool _fading;

    public override void Awake()
    {
        random = NewRandom();
        if (isclick == 1) return;
        MercenaryImage ??= Node.Find("MercenaryImage");
        textTemplate ??= Runtime.Layouts.Get("Att/AttText");
        textDamagePosition ??= Node.Find("TextPosition");
        icos = AttData.Instance?.icos ?? Runtime.Pictures.List("Img/ico");
        roleNeBufff = new JsonObject();
    }

    /// <summary>Alive: standing in the row and not fading away.</summary>
    public bool Alive => isdie == 1 && !Node.IsDestroyed;

    /// <summary>The unit is fading away and will be gone in a moment.</summary>
    public bool Fading => _fading;

    /// <summary>The name as shown: with the copies ("X2") when it stacks.</summary>
    public string ShownName => Name + (num > 1 ? "X" + num : "");

    string Name => Tower.Engine.Data.Json.Str(merjson?["name"]);

    /// <summary>
    /// The unit's clocks, only while the fight runs: a fallen hired unit counts toward its revival; a
    /// unit of another kind with a lifetime counts it down and falls at its end; a standing unit
    /// attacks on its timer and runs its skills.
    /// </summary>
    public override void Update(float dt)
    {
        if (isclick == 1 || _fading) return;
        var data = AttData.Instance;
        if (data == null || data.stop != BattleClock.Running || data.over != BattleReady.Ready) return;
        float t = dt * data.quicken;
        if (type == 1 && isdie == 2)
        {
            Node.Find("MerTime")?.SetActive(true);
            time_type += t;
            if (time_type >= time_all)
            {
                Node.Find("MerTime")?.SetActive(false);
                isdie = 1;
                time_type = 0;
                life = max_life;
                Ui.Fill(_healthBar, 1);
                Ui.Fill(_ldieBar, 0);
                ShowLife();
                PictureColour();
            }
            else Ui.Fill(_ldieBar, time_all > 0 ? time_type / time_all : 1);
        }
        else if (type != 1 && time_all > 0 && isdie == 1)
        {
            time_type += t;
            if (time_type >= time_all)
            {
                isdie = 2;
                StartSequence(Stop());
                return;
            }
        }
        if (isdie != 1) return;
        time_spe += t;
        if (time_spe >= spe)
        {
            time_spe = 0;
            attAlgorithm(att);
            if (!Alive) return;
        }
        MerSkillRun(t);
        Ui.Fill(_langBar, spe > 0 ? time_spe / spe : 1);
    }

    /// <summary>A tap on a unit shows its details over the battle; the panel's close control closes it.</summary>
    public override void OnTap()
    {
        var panel = MerAttribute.Instance;
        if (isclick == 1)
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
        Ui.Fill(_healthBar, max_life > 0 ? (float)life / max_life : 0);
        var label = Node.Find("EnemyRed/EnemyText");
        Ui.Text(label, life + "/" + max_life);
        Ui.FitSize(label, 20, 9);
    }

    /// <summary>The name label: "X" and the copies when there are more than one.</summary>
    public void ShowName()
    {
        var label = Node.Find("Name");
        Ui.Text(label, ShownName);
        Ui.FitSize(label, 24);
    }

    /// <summary>The picture: white while it stands, greyed while a hired unit waits to come back.</summary>
    void PictureColour()
    {
        if (MercenaryImage?.Image is { } image) image.Colour = isdie == 1 ? Standing : Fallen;
    }

    /// <summary>The unit's picture, "Img/Role/" + the template's "img".</summary>
    public void RefreshPicture()
    {
        if (MercenaryImage?.Image is { } image)
            image.Picture = Pictures.Safe(Runtime, "Img/Role", Tower.Engine.Data.Json.Str(merjson?["img"]));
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
            if (!c.IsDestroyed && c.Get<Mercenary>() is { isclick: not 1 } m) yield return m;
    }
}
