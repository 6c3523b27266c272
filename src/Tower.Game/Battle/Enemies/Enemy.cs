using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Motion;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Events;
using Tower.Game.Run.Floors;
using Tower.Game.Run.Story;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Enemies;

/// <summary>The one enemy of the battle screen, reused for every floor: its attack timer, the
/// damage it takes and its display.</summary>
public sealed partial class Enemy : Component
{
    /// <summary>The enemy's life text.</summary>
    public Node? LifeText;
    public Random Random = null!;
    public Template? FloatingNumberTemplate;
    /// <summary>The band its floating numbers stack in: under its name, over its life bar.</summary>
    public Node? FloatingNumberAnchor;
    /// <summary>Attack interval in seconds; never changes.</summary>
    public float AttackInterval = 1.3f;
    public float AttackTimer;
    [Bound] public Hero? Hero;
    /// <summary>The row of the statuses on the enemy.</summary>
    [Bound] public Node? StatusRow;
    public FloorController? FloorController;
    /// <summary>Slow, in percent of the enemy's clock.</summary>
    public int SlowPercent;
    public int DefenceBreakPercent;
    public Node? HitEffectAnchor;
    public Node? LifeBar;
    /// <summary>1 = stunned: the clock stands still.</summary>
    public int Stunned;
    /// <summary>The attack-timer bar.</summary>
    public Node? AttackTimerBar;
    public EnemyKind Kind = EnemyKind.Ordinary;
    public float BaseAttack = 10, BaseDefence = 10;
    public float Attack = 10, Defence = 10;
    public float Life = 100, MaxLife = 100;
    public int CriticalChance, CriticalDamage = 100;
    public int Gold;
    public int Soul;

    // authored display nodes
    public Node? EnemyImage;
    public Node? NameText;
    public Node? AttackText;
    public Node? DefenceText;

    public override void Awake()
    {
        Random = NewRandom();
        FloorController = Node.Get<FloorController>();
        Services.Add(this);
        ShowStats();
    }

    public override void Update(float dt)
    {
        var data = Services.Get<GameScreen>();
        if (data == null || data.FightReady != BattleReady.Ready || data.HeroReady != BattleReady.Ready || data.Clock != BattleClock.Running || Stunned != 0) return;
        // a defeated enemy waiting for its floor change never strikes
        if (Life <= 0) return;
        float t = dt * data.BattleSpeed;
        if (SlowPercent > 0) SlowPercent = EnemyCombat.SlowCap(SlowPercent);
        if (AttackClock.Advance(ref AttackTimer, EnemyCombat.Tick(t, SlowPercent), AttackInterval))
        {
            Display.Fill(AttackTimerBar, 0);
            Services.Get<BattleMotion>()?.Lunge(EnemyImage, 22);
            // a taunting mercenary first, then the first one standing, and only then the hero
            if (Target() is { } mercenary)
            {
                mercenary.TakeDamage(Attack);
                return;
            }
            Hero?.TakeDamage(Attack, HitKind.Normal);
        }
        Display.Fill(AttackTimerBar, AttackTimer / AttackInterval);
    }

    /// <summary>
    /// The enemy takes a hit: boss suppression, then defence when <paramref name="throughDefence"/> is 1.
    /// Returns the damage applied. An enemy already at 0 life takes nothing.
    /// </summary>
    public int TakeDamage(float damage, HitKind hitKind, int throughDefence)
    {
        if (Life <= 0) return 0;
        damage = EnemyCombat.DamageTaken(damage, Kind, Defence, throughDefence, StoreKeys.BossDamageBonus.Value);
        Life -= damage;

        if (Hero != null && Hero.DamageToShieldPercent > 0)
        {
            Hero.Shield = HeroDamage.ShieldGain(Hero.Shield, Hero.MaxLife, Hero.DamageToShieldPercent * (int)damage / 100);
            Hero.ShowShield();
        }
        if (HitEffectAnchor != null) Templates.Create("Att/AttSkill1", HitEffectAnchor);

        // in the band the stack places the number's height, so b only moves one made without a band
        int a = Random.Next(1, 10), b = Random.Next(1, 30);
        var label = FloatingNumberAnchor != null
            ? FloatingText.Stack(FloatingNumberTemplate, Node, FloatingNumberAnchor, a)
            : FloatingText.Spawn(FloatingNumberTemplate, Node, null, a, b);
        if (damage != 0)
        {
            Sounds.Play(hitKind == HitKind.Normal ? Sounds.Strike : Sounds.Critical);
            FloatingText.Look(label, hitKind == HitKind.Normal ? NumberLook.Damage : NumberLook.Critical, "-" + FloatingText.Show(damage), Node);
            Services.Get<BattleMotion>()?.Recoil(EnemyImage, -12);
            if (hitKind != HitKind.Normal) Services.Get<BattleMotion>()?.Shake(8);
            if (EnemyImage?.Image != null) EnemyImage.Image.Colour = FloatingText.HitTint;
            StartSequence(ClearHitTint());
        }
        else
        {
            Sounds.Play(Sounds.Block);
            FloatingText.Look(label, NumberLook.Block, "格挡", Node);
        }

        Display.Text(LifeText, LifeShown);
        if (Life <= 0)
        {
            Life = 0;
            Sounds.Play(Sounds.Kill);
            Services.Get<BattleMotion>()?.EnemyFalls();
            Display.Fill(LifeBar, 1);
            Display.Text(LifeText, LifeShown);
            bool moved = Defeated();
            // kept after the defeat: a floor change has kept its next enemy whole already
            StoreLife();
            if (!moved) return 0;
        }
        else
        {
            StoreLife();
            Display.Fill(LifeBar, Life / MaxLife);
        }
        return (int)damage;
    }

    /// <summary>The defeat: a hero-scene fight hands over to its scene (false); an ordinary kill
    /// grants the per-kill bonus and changes floor (true).</summary>
    bool Defeated()
    {
        if (StoreKeys.HeroSceneBossFight.Value == 1)
        {
            Display.Fill(LifeBar, 0);
            Services.Get<FloorEvents>()?.NextSceneStep(SceneBossOutcome.BossBeaten, 0);
            return false;
        }
        if (StoreKeys.HeroSceneEnemyFight.Value == 1)
        {
            Display.Fill(LifeBar, 0);
            Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Scene);
            StoreKeys.HeroSceneEnemyFight.Value = 0;
            Services.Get<FloorEvents>()?.NextSceneStep(SceneBossOutcome.None, 0);
            return false;
        }
        if (StoreKeys.Floor.Value >= 5 && Hero != null) DropEquipment(Hero);
        if (Hero != null && Hero.MaxLifePerKill > 0) Hero.ChangeStat(HeroStat.MaxLife, Hero.MaxLifePerKill, StatChange.Add);
        HealAndTrain();
        FloorController?.ChangeFloor(this, Hero, FightKind.Climb, 0);
        return true;
    }

    /// <summary>From floor 5 on a kill may drop an item into the bag. A drop that the tables or the
    /// stored bag cannot make is logged and skipped: the climb never stalls on it.</summary>
    void DropEquipment(Hero hero)
    {
        var bag = Services.Get<Bag>();
        if (bag == null || bag.Node.IsDestroyed) return;
        try { bag.DropItem(hero, Kind); }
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
        if (Life > 0) return;
        Defeated();
    }

    /// <summary>After 0.3 s the enemy's picture loses its hit tint.</summary>
    public IEnumerable<Wait?> ClearHitTint()
    {
        yield return Wait.Seconds(0.3);
        if (EnemyImage?.Image != null) EnemyImage.Image.Colour = FloatingText.White;
    }

    /// <summary>Shows life, attack and defence.</summary>
    public void ShowStats()
    {
        Display.Text(LifeText, LifeShown);
        Display.Text(AttackText, _attackShown.Of(ShownFloat.Key(Attack), static n => FloatingText.Show(ShownFloat.Of(n))));
        ShowDefence();
    }

    public void ShowDefence() => Display.Text(DefenceText, _defenceShown.Of(ShownFloat.Key(Defence), static n => FloatingText.Show(ShownFloat.Of(n))));

    /// <summary>The life text: what is left of the most.</summary>
    string LifeShown => _lifeShown.Of((ShownFloat.Key(Life), ShownFloat.Key(MaxLife)),
        static n => FloatingText.Show(ShownFloat.Of(n.Item1)) + "/" + FloatingText.Show(ShownFloat.Of(n.Item2)));

    // the texts of the enemy's labels, kept while their numbers stay the same
    readonly ShownText<(int, int)> _lifeShown = new();
    readonly ShownText<int> _attackShown = new(), _defenceShown = new();
}
