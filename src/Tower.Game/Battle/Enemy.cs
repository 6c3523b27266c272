using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;
using Tower.Game.Run;

namespace Tower.Game.Battle;

/// <summary>The one enemy of the battle screen, reused for every floor: its attack timer, the
/// damage it takes and its display.</summary>
public sealed partial class Enemy : Component
{
    public static Enemy? Instance { get; private set; }

    /// <summary>The enemy's life text.</summary>
    public Node? text;
    public Random random = null!;
    public Template? textTemplate;
    /// <summary>The band its floating numbers stack in: under its name, over its life bar.</summary>
    public Node? textDamagePosition;
    /// <summary>Attack interval in seconds; never changes.</summary>
    public float spe = 1.3f;
    public float time_spe;
    public Role? role;
    public Level? level;
    /// <summary>Slow, in percent of the enemy's clock.</summary>
    public int spe_moderate;
    public int def_moderate;
    public Node? animTransform;
    public Node? _healthBar;
    /// <summary>1 = stunned: the clock stands still.</summary>
    public int dizziness;
    /// <summary>The attack-timer bar.</summary>
    public Node? neng;
    /// <summary>1 ordinary, 2 boss, 3 boss of an event or hero-scene fight.</summary>
    public int equipType = 1;
    public float base_att = 10, base_def = 10;
    public float att = 10, def = 10;
    public float life = 100, max_life = 100;
    public int cri, crs = 100;
    public int money;
    public int soul;

    // authored display nodes
    public Node? enemyImage;
    public Node? nameText;
    public Node? attText;
    public Node? defTextNode;

    public override void Awake()
    {
        random = NewRandom();
        role = Runtime.Screen?.Find("Role")?.Get<Role>();
        level = Node.Get<Level>();
        Instance = this;
        Initialize();
    }

    public override void Update(float dt)
    {
        var data = AttData.Instance;
        if (data == null || data.over != BattleReady.Ready || data.roleover != BattleReady.Ready || data.stop != BattleClock.Running || dizziness != 0) return;
        // a defeated enemy waiting for its floor change never strikes
        if (life <= 0) return;
        float t = dt * data.quicken;
        if (spe_moderate > 0)
        {
            if (spe_moderate >= 96) spe_moderate = 95;
            t = t + t * spe_moderate / -100f;
        }
        time_spe += t;
        if (time_spe >= spe)
        {
            time_spe = 0;
            Ui.Fill(neng, 0);
            // a taunting mercenary first, then the first one standing, and only then the hero
            if (Target() is { } mercenary)
            {
                mercenary.DealDamage(att);
                return;
            }
            role?.DealDamage(att, 1);
        }
        Ui.Fill(neng, time_spe / spe);
    }

    /// <summary>
    /// The enemy takes a hit: boss suppression, then defence when <paramref name="isatt"/> is 1.
    /// Returns the damage applied. An enemy already at 0 life takes nothing.
    /// </summary>
    public int DealDamage(float att, int type, int isatt)
    {
        if (life <= 0) return 0;
        int yazhi = StoreKeys.boss_yazhi.Value;
        if (yazhi > 0 && equipType != 1) att = yazhi * att / 100 + att;
        if (isatt == 1) att = Tool.damageSettlement(def, att, 0);
        life -= att;

        if (role != null && role.att_shield > 0)
        {
            role.shield = Math.Min(2 * role.max_life, role.shield + role.att_shield * (int)att / 100);
            role.shieldFillAmount();
        }
        if (animTransform != null) Tool.Instance?.LoadByName("Att/AttSkill1", animTransform);

        // in the band the stack places the number's height, so b only moves one made without a band
        int a = random.Next(1, 10), b = random.Next(1, 30);
        var label = textDamagePosition != null
            ? FloatingText.Stack(textTemplate, Node, textDamagePosition, a)
            : FloatingText.Spawn(textTemplate, Node, null, a, b);
        if (att != 0)
        {
            Sounds.Play(type == 1 ? Sounds.Strike : Sounds.Critical);
            if (label != null)
            {
                if (type == 1) label.Colour = FloatingText.Red; else FloatingText.Critical(label);
                label.Text = "-" + FloatingText.Show(att);
            }
            if (enemyImage?.Image != null) enemyImage.Image.Colour = FloatingText.HitTint;
            StartSequence(EnemyImgColor());
        }
        else if (label != null)
        {
            Sounds.Play(Sounds.Block);
            label.Colour = FloatingText.White;
            label.Text = "格挡";
        }

        Ui.Text(text, FloatingText.Show(life) + "/" + FloatingText.Show(max_life));
        if (life <= 0)
        {
            life = 0;
            Sounds.Play(Sounds.Kill);
            Ui.Fill(_healthBar, 1);
            Ui.Text(text, FloatingText.Show(life) + "/" + FloatingText.Show(max_life));
            bool moved = Defeated();
            // kept after the defeat: a floor change has kept its next enemy whole already
            StoreLife();
            if (!moved) return 0;
        }
        else
        {
            StoreLife();
            Ui.Fill(_healthBar, life / max_life);
        }
        return (int)att;
    }

    /// <summary>The defeat: a hero-scene fight hands over to its scene (false); an ordinary kill
    /// grants the per-kill bonus and changes floor (true).</summary>
    bool Defeated()
    {
        if (StoreKeys.my_boss.Value == 1)
        {
            Ui.Fill(_healthBar, 0);
            SceneText.Instance?.sctext(1, 0);
            return false;
        }
        if (StoreKeys.my_enemy.Value == 1)
        {
            Ui.Fill(_healthBar, 0);
            AttData.Instance?.Hold(AttData.Overlay.Scene);
            StoreKeys.my_enemy.Value = 0;
            SceneText.Instance?.sctext(0, 0);
            return false;
        }
        if (StoreKeys.level_num.Value >= 5 && role != null) DropEquipment(role);
        if (role != null && role.enemy_die_life > 0) role.saveStat(3, role.enemy_die_life, 1);
        HealAndTrain();
        level?.GoLevel(this, role, 1, 0);
        return true;
    }

    /// <summary>From floor 5 on a kill may drop an item into the bag. A drop that the tables or the
    /// stored bag cannot make is logged and skipped: the climb never stalls on it.</summary>
    void DropEquipment(Role hero)
    {
        var bag = EquipList.Instance;
        if (bag == null || bag.Node.IsDestroyed) return;
        try { bag.enemyGetEquip(hero, equipType); }
        // whatever went wrong with the drop, the floor change below still comes
        catch (Exception e) { Runtime.Log($"no equipment dropped: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// Finishes a kill whose floor change a floor event held and the player declined: the enemy still
    /// lying on the floor is defeated once, as the next hit would have done, and the climb moves on.
    /// An enemy that is alive (a new floor was already set up) is left alone.
    /// </summary>
    public void FinishDefeat()
    {
        if (life > 0) return;
        Defeated();
    }

    /// <summary>After 0.3 s the enemy's picture loses its hit tint.</summary>
    public IEnumerable<Wait?> EnemyImgColor()
    {
        yield return Wait.Seconds(0.3);
        if (enemyImage?.Image != null) enemyImage.Image.Colour = FloatingText.White;
    }

    /// <summary>Shows life, attack and defence.</summary>
    public void Initialize()
    {
        Ui.Text(text, FloatingText.Show(life) + "/" + FloatingText.Show(max_life));
        Ui.Text(attText, FloatingText.Show(att));
        defText();
    }

    public void defText() => Ui.Text(defTextNode, FloatingText.Show(def));
}
