using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Potions;

/// <summary>
/// The potion button beside the hero ("Role/Potion"): a tap drinks one; with automatic use switched
/// on in the run menu the hero drinks by himself at a chosen life threshold; drunk potions come back
/// one per 30 seconds of battle time, up to the hero's capacity.
/// </summary>
public sealed class PotionButton : Component
{
    /// <summary>Refill progress of the next potion: 1 just started, counting down to 0.</summary>
    public float RefillProgress = 1;
    /// <summary>Potions in hand; a new run starts with 3, a continued one with those it had.</summary>
    public int PotionsInHand = 3;
    public Node? HeroNode;
    public Hero? Hero;
    /// <summary>The button image whose fill shows the refill.</summary>
    public Node? RefillImage;

    /// <summary>The badge counting the potions in hand.</summary>
    [Bound] public Node? CountBadge;
    string? _systemText;
    int _autoDrink, _autoThresholdChoice = 1;

    /// <summary>The refill period in seconds of battle time at speed 1.</summary>
    public const float RefillSeconds = 30f;

    /// <summary>The hero's refill period: <see cref="RefillSeconds"/>, shortened by his refill speed.</summary>
    public static float RefillPeriod(Hero hero) => RefillSeconds * 100f / (100 + Math.Max(0, hero.PotionRefillSpeedPercent));

    public override void Awake()
    {
        HeroNode ??= Node.Parent;
        Hero = HeroNode?.Get<Hero>();
        RefillImage ??= Node;
        ShowCount();
    }

    public override void OnTap() => Drink();

    public override void Update(float dt)
    {
        var data = Services.Get<GameScreen>();
        if (data == null || Hero == null) return;
        ReadSetting();
        if (PotionsInHand > 0 && _autoDrink == 1 && Hero.MaxLife > 0)
        {
            int threshold = _autoThresholdChoice switch { 1 => 50, 2 => 75, 3 => 100, _ => 25 };
            if (Hero.Life * 100f / Hero.MaxLife <= threshold) Drink();
        }
        if (PotionsInHand < Hero.PotionCapacity && data.Clock == BattleClock.Running)
        {
            RefillProgress -= dt * data.BattleSpeed / RefillPeriod(Hero);
            Display.Fill(RefillImage, RefillProgress);
            if (RefillProgress <= 0)
            {
                RefillProgress = 1;
                PotionsInHand += 1;
                ShowCount();
                StoreHand();
            }
            StoreRefill();
        }
    }

    /// <summary>Whole seconds of refill left when the progress was last written.</summary>
    int _storedSeconds = -1;

    /// <summary>The refill progress is written once a second of refill (the second it shows left),
    /// not every frame: a continued run loses less than a second of it.</summary>
    void StoreRefill()
    {
        int seconds = (int)MathF.Ceiling(RefillProgress * RefillSeconds);
        if (seconds == _storedSeconds) return;
        _storedSeconds = seconds;
        StoreKeys.PotionRefill.Value = RefillProgress;
    }

    void StoreHand() => StoreKeys.PotionsInHand.Value = PotionsInHand;

    /// <summary>A continued run: the potions in hand and the refill progress kept when it was closed;
    /// a run kept before they were starts with 3 and a new refill, as a new run does.</summary>
    public void Resume()
    {
        if (StoreKeys.PotionsInHand.Holds && StoreKeys.PotionsInHand.Value >= 0) PotionsInHand = StoreKeys.PotionsInHand.Value;
        if (StoreKeys.PotionRefill.Holds && StoreKeys.PotionRefill.Value is var refill && refill > 0 && refill <= 1) RefillProgress = refill;
        _storedSeconds = (int)MathF.Ceiling(RefillProgress * RefillSeconds);
        ShowCount();
        // the veil as the refill left it: full with none in hand, none with a full hand
        Display.Fill(RefillImage, PotionsInHand == 0 ? 1 : Hero != null && PotionsInHand >= Hero.PotionCapacity ? 0 : RefillProgress);
    }

    /// <summary>A new run: the kept potions of an earlier run are forgotten.</summary>
    public static void Forget()
    {
        StoreKeys.PotionsInHand.Delete();
        StoreKeys.PotionRefill.Delete();
    }

    /// <summary>
    /// Drinks one potion: heals a share of the maximum life and grants the per-potion gains. Nothing
    /// happens with no potion in hand, before the hero is built, after the run has ended, or while the
    /// hero lies fallen (waiting on the revival offer): a potion never brings him back.
    /// </summary>
    public void Drink()
    {
        var data = Services.Get<GameScreen>();
        var hero = Hero;
        if (PotionsInHand < 1 || hero == null || data == null) return;
        if (data.HeroReady != BattleReady.Ready || data.FightReady == BattleReady.NotReady || hero.Life <= 0) return;
        hero.Heal(hero.MaxLife * hero.PotionHealPercent / 100);
        Sounds.Play(Sounds.Potion);
        PotionsInHand -= 1;
        StoreHand();
        if (PotionsInHand == 0) Display.Fill(RefillImage, 1);
        if (hero.MaxLife > 0 && (float)hero.Life / hero.MaxLife > 0.9f && hero.MaxLifePerPotion >= 1)
            hero.ChangeStat(HeroStat.MaxLife, hero.MaxLifePerPotion, StatChange.Add);
        hero.ChangeStat(HeroStat.Attack, hero.AttackPerPotion, StatChange.Add);
        hero.ChangeStat(HeroStat.Defence, hero.DefencePerPotion, StatChange.Add);
        ShowCount();
        hero.RefreshStats();
    }

    void ShowCount() => Display.Text(CountBadge, PotionsInHand.ToString());

    /// <summary>The run menu's automatic-use setting, the "medicament" member of "system"; read
    /// again only when the stored text changes. An unreadable setting counts as switched off.</summary>
    void ReadSetting()
    {
        string text = StoreKeys.RunMenuSwitches.Text;
        if (text == _systemText) return;
        _systemText = text;
        _autoDrink = 0;
        _autoThresholdChoice = 1;
        var medicament = Json.ParseObject(Json.Str(StoreKeys.RunMenuSwitches.TryRead()?["medicament"]));
        if (medicament == null) return;
        try
        {
            _autoDrink = Json.Int(medicament["isopen"]);
            _autoThresholdChoice = Json.Int(medicament["num"]);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            _autoDrink = 0;
        }
    }
}
