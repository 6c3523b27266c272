using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Motion;
using Tower.Game.Battle.Potions;
using Tower.Game.Battle.Statuses;
using Tower.Game.Home.Achievements;
using Tower.Game.Run.Events;
using Tower.Game.Run.Story;
using Tower.Game.Run.Talents;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;
using HeroStats = Tower.Game.Battle.Heroes.HeroStats;
using Tower.Game.Run;

namespace Tower.Game.Battle.Heroes;

/// <summary>
/// The hero on the battle screen: built at the start of a run (fresh, or from the stored snapshot),
/// then attacking on its timer, gaining energy every second, and taking the enemy's hits.
/// </summary>
public sealed partial class Hero : HeroStats
{
    /// <summary>Base attack interval in seconds.</summary>
    public float AttackInterval = 1.3f;
    public float AttackTimer;
    public float EnergyTimer;
    public Random Random = null!;
    [Bound] public Enemy? Enemy;
    /// <summary>Equipment wear slots.</summary>
    public int ExtraWornSlots;

    // authored nodes of the hero's display
    public Template? FloatingNumberTemplate;
    public Node? FloatingNumberAnchor;
    public Node? HitEffectAnchor;
    public Node? HeroImage;
    public Node? LifeBar;
    public Node? LifeText;
    public Node? EnergyBar;
    public Node? EnergyText;
    public Node? AttackTimerBar;
    public Node? ShieldGroup;
    public Node? ShieldBar;
    public Node? ShieldOverflowBar;
    public Node? ShieldText;
    public Node? StatsLeftColumn;
    public Node? StatsRightColumn;
    public Node? SpeedText;
    /// <summary>The settlement panel.</summary>
    [Bound] public Node? SettlementPanel;
    [Bound] public SettlementView? Settlement;
    /// <summary>The revival offer and its line.</summary>
    [Bound] public Node? RevivalOffer;
    [Bound] public Node? RevivalText;
    /// <summary>The skill bar of the bottom panel, "Skill" + id a slot.</summary>
    [Bound] public Node? SkillBar;
    /// <summary>The row of the hero's statuses.</summary>
    [Bound] public Node? StatusRow;
    /// <summary>The bottom bar's attribute view, the same columns at reading size.</summary>
    [Bound] public Node? BottomStatsLeft;
    [Bound] public Node? BottomStatsRight;
    /// <summary>The potion button beside the hero.</summary>
    [Bound] public PotionButton? Potion;
    /// <summary>The hero's learning rules.</summary>
    public SkillLearning? SkillLearning;
    /// <summary>The talent panel, where every learned skill has its icon.</summary>
    public Node? TalentPanel;

    bool _newRunDone;
    bool _ended;
    bool _resumedDead;

    public override void Awake()
    {
        Random = NewRandom();
        SkillRefreshChances = new JsonObject();
        FollowUpStrikes = new JsonObject();
        PassiveMarkers = new JsonObject();
        CooldownCuts = new JsonObject();
        SkillLearning = Node.Get<SkillLearning>();
        Services.Add(this);
    }

    /// <summary>The run has ended (cleared or lost) on this screen.</summary>
    public bool Ended => _ended;

    GameScreen Data => Services.Get<GameScreen>() ?? throw new InvalidOperationException("no GameScreen on this screen");

    public override void Update(float dt)
    {
        var data = Data;
        if (data.HeroReady == BattleReady.NotReady) StartOfRun(data);
        if (data.Clock != BattleClock.Running) return;

        if (data.FightReady == BattleReady.Ready && data.HeroReady == BattleReady.Ready)
        {
            float e = CurrentAttackInterval();
            if (AttackClock.Advance(ref AttackTimer, dt * data.BattleSpeed, e))
            {
                Services.Get<BattleMotion>()?.Lunge(HeroImage, -26);
                Strike(Attack, 1, 0, 0);
                if (SkillRefreshChances.Count > 0)
                    foreach (var (id, v) in SkillRefreshChances.ToList())
                        if (HeroAttack.Rolls(Random, Json.Int(v?["num"]))) SkillRefresh(id, Json.Int(v?["type"]));
                if (FollowUpStrikes.Count > 0)
                    foreach (var (_, v) in FollowUpStrikes.ToList())
                        if (HeroAttack.Rolls(Random, Json.Int(v?["rand"]))) Strike(Attack * Json.Int(v?["num"]) / 100, 2, 0, 0);
            }
            Display.Fill(AttackTimerBar, AttackTimer / e);
        }

        if (AttackClock.EnergyTick(ref EnergyTimer, dt * data.BattleSpeed))
            ChangeEnergy(HeroAttack.EnergyPerTick(EnergyPerSecond, EnergyPerSecondBonusPercent), EnergyChange.Gain);
    }

    /// <summary>The attack interval after the attack-speed bonus, which counts up to 70 percent.</summary>
    public float CurrentAttackInterval() => HeroAttack.Interval(AttackInterval, AttackSpeedBonus);

    /// <summary>Resolves a hero attack: bonuses, the critical roll, damage to the enemy and life
    /// steal. Returns the damage dealt and how hard the blow landed.</summary>
    public StrikeResult Strike(int attack, int throughDefence, int lifeStealPercent, int extraCriticalChance)
    {
        var (a2, kind) = HeroAttack.Blow(attack, BlowStats, extraCriticalChance, StoreKeys.LowLifeCriticalBonus.Value, Random);
        int d = Enemy?.TakeDamage(a2, kind, throughDefence) ?? 0;
        if (HeroAttack.LifeStolen(d, lifeStealPercent, LifeSteal) is { } stolen) Heal(stolen);
        return new StrikeResult(d, kind);
    }

    /// <summary>The life text under the hero's bar; a hero beaten below zero reads 0.</summary>
    public string LifeShown => _lifeShown.Of((Math.Max(0, Life), MaxLife), static n => n.Item1 + "/" + n.Item2);

    /// <summary>The energy text beside the hero's energy bar.</summary>
    string EnergyShown => _energyShown.Of((Energy, MaxEnergy), static n => n.Item1 + "/" + n.Item2);

    // the texts of the hero's labels, kept while their numbers stay the same
    readonly ShownText<(int, int)> _lifeShown = new(), _energyShown = new();
    readonly ShownText<(int, int, int, int, int, int, int)> _leftColumn = new();
    readonly ShownText<(int, int, int, int, int)> _rightColumn = new();
    readonly ShownText<int> _shieldShown = new();

    /// <summary>The key of the playing hero's passive record, made once for each hero.</summary>
    JsonKey PassiveRecord
    {
        get
        {
            int id = StoreKeys.HeroId.Value;
            if (_passiveRecord == null || _passiveRecordHero != id) (_passiveRecord, _passiveRecordHero) = (StoreKeys.PassiveRecordOf(id.ToString()), id);
            return _passiveRecord;
        }
    }
    JsonKey? _passiveRecord;
    int _passiveRecordHero;

    /// <summary>What a blow of the hero reads of him now.</summary>
    HeroBlowStats BlowStats => new(AttackBonusPercent, DamageBonusPercent, DamageBonusPerMissingLife, Life, MaxLife, CriticalChance, CriticalDamage);

    float LifeRatio() => HeroAttack.LifeRatio(Life, MaxLife);

    /// <summary>The enemy's hit on the hero: defence, block and dodge rolls, the per-hit cap, the shield.</summary>
    public void TakeDamage(float attack, HitKind hitKind)
    {
        var (d, why) = HeroDamage.Meet(attack, new HeroGuard(Defence, DefenceBonusPercent, DamageReductionPercent, BlockChance, DodgeChance, Invulnerable), Random);
        if (why != HitAvoided.None) Sounds.Play(why == HitAvoided.Dodged ? Sounds.Dodge : Sounds.Block);
        int e = Random.Next(1, 10), f = Random.Next(1, 30);
        var label = FloatingText.Spawn(FloatingNumberTemplate, Node, FloatingNumberAnchor, e, f);

        var hit = HeroDamage.Shielded(d, MaxLife, HitCapPercent, Shield, ShieldReductionPercent);
        d = hit.Damage;
        if (hit.ShieldMet)
        {
            Shield = hit.Shield;
            ShowShield();
            if (hit.Absorbed)
            {
                Sounds.Play(Sounds.Block);
                FloatingText.Look(label, NumberLook.Shielded, "-" + (int)d, Node);
                return;
            }
        }

        Life -= (int)d;
        Display.Fill(LifeBar, LifeRatio());
        if (d != 0)
        {
            Sounds.Play(hitKind == HitKind.Normal ? Sounds.Hurt : Sounds.Critical);
            if (HeroAttack.Rolls(Random, CounterattackChance)) Strike(this.Attack, 1, 0, 0);
            if (CounterDamagePercent >= 1) Strike(CounterDamagePercent * this.Attack / 100, 2, 0, 0);
            FloatingText.Look(label, hitKind == HitKind.Normal ? NumberLook.Damage : NumberLook.Critical, "-" + (int)d, Node);
            if (HitEffectAnchor != null) Templates.Create("Att/AttSkill1", HitEffectAnchor);
            Services.Get<BattleMotion>()?.Recoil(HeroImage, 12);
            if (hitKind != HitKind.Normal || Enemy is { Kind: not EnemyKind.Ordinary }) Services.Get<BattleMotion>()?.Shake(9);
            if (HeroImage?.Image != null) HeroImage.Image.Colour = FloatingText.HitTint;
            StartSequence(ClearHitTint());
        }
        else if (why == HitAvoided.Immune) FloatingText.Look(label, NumberLook.Immune, "免疫", Node);
        else if (why == HitAvoided.Dodged) FloatingText.Look(label, NumberLook.Dodge, "闪避", Node);
        else if (why == HitAvoided.Blocked) FloatingText.Look(label, NumberLook.Block, "格挡", Node);
        else if (label != null) label.Colour = FloatingText.White;
        Display.Text(LifeText, LifeShown);
        StoreKeys.Life.Value = Life;
        if (Life > 0) return;
        DeathCheck();
    }

    /// <summary>
    /// The hero's life is 0 or below: the hero scene's boss fight goes on to its defeat branch; a
    /// revival of the hero's own comes next; then the video offer while "ad2" allows; else the run is lost.
    /// </summary>
    public void DeathCheck()
    {
        int ad2 = StoreKeys.VideoRevivalsLeft.Value;
        switch (HeroDamage.Fall(StoreKeys.HeroSceneBossFight.Value == 1, RevivalsUsed, RevivalsAllowed, ad2))
        {
            case DeathOutcome.SceneDefeat:
                // the scene boss beat the hero: the scene goes on with its defeat branch, the hero lives
                Services.Get<FloorEvents>()?.NextSceneStep(SceneBossOutcome.HeroBeaten, 0);
                break;
            case DeathOutcome.Revival:
                RevivalsUsed += 1;
                Revive();
                break;
            case DeathOutcome.VideoOffer:
                Data.Hold(GameScreen.Overlay.Revival);
                RevivalOffer?.SetActive(true);
                Display.Text(RevivalText, "观看广告可复活，剩余复活次数" + ad2 + "/2");
                break;
            default:
                Life = 0;
                EndRun(RunOutcome.Lost);
                break;
        }
    }

    /// <summary>Brings the hero back with full life and energy, stronger by be_reborn_num percent.
    /// The snapshot is written at once, so a revival is never lost or given back by a restart.</summary>
    public void Revive()
    {
        TimedStatus.EndAll(StatusRow);
        if (RevivalGainPercent > 0)
        {
            Attack = BaseAttack = HeroDamage.RevivalGain(BaseAttack, RevivalGainPercent);
            Defence = BaseDefence = HeroDamage.RevivalGain(BaseDefence, RevivalGainPercent);
            MaxLife = BaseMaxLife = HeroDamage.RevivalGain(BaseMaxLife, RevivalGainPercent);
        }
        if (HitEffectAnchor != null) Templates.Create("Att/Chongsheng", HitEffectAnchor);
        Services.Get<BattleMotion>()?.HeroRevives();
        Sounds.Play(Sounds.Revival);
        Life = MaxLife;
        Display.Text(LifeText, LifeShown);
        Display.Fill(LifeBar, LifeRatio());
        Energy = MaxEnergy;
        Display.Fill(EnergyBar, 1);
        Display.Text(EnergyText, EnergyShown);
        // with the energy full again every cost the hero can pay reads white again
        RecolourSkillCosts();
        RefreshStats();
        Services.Get<HeroSnapshot>()?.Write(this);
    }

    /// <summary>Takes life with no checks (skills that cost life); the new life is stored.</summary>
    public void LoseLife(float amount)
    {
        Life -= (int)amount;
        Display.Fill(LifeBar, LifeRatio());
        Display.Text(LifeText, LifeShown);
        StoreKeys.Life.Value = Life;
    }

    /// <summary>
    /// Ends the run, cleared or lost. The settlement panel shows the run's gold, diamonds and
    /// floor; the run's diamonds become permanent. A run ends once: a second call does nothing.
    /// </summary>
    public void EndRun(RunOutcome outcome)
    {
        if (_ended) return;
        _ended = true;
        foreach (var slot in SkillSlots()) slot.AutoCast = 0;
        var panel = SettlementPanel;
        var view = Settlement;
        Display.Text(view?.Outcome, outcome switch { RunOutcome.Cleared => "通关", RunOutcome.Settled => "结算", _ => "失败" });
        Sounds.Play(outcome == RunOutcome.Cleared ? Sounds.Victory : Sounds.Defeat);
        HeroImage?.SetActive(false);
        Node.SetActive(false);
        Data.FightEnded();
        Services.Get<FloorEvents>()?.CloseForSettlement();
        panel?.SetActive(true);
        Display.Text(view?.GoldText, StoreKeys.RunGold.Value.ToString());
        Display.Text(view?.DiamondText, StoreKeys.RunDiamonds.Value.ToString());
        // a run without diamonds has nothing to double
        view?.DoubleControl?.SetActive(StoreKeys.RunDiamonds.Value > 0);
        view?.FitCard();
        Display.Text(view?.FloorText, "最终层数：" + StoreKeys.Floor.Value);
        panel?.Get<SettlementCountUp>()?.Play(StoreKeys.RunGold.Value, StoreKeys.RunDiamonds.Value, StoreKeys.Floor.Value, outcome == RunOutcome.Cleared);
        if (StoreKeys.RunState.Value == 1) StoreKeys.Diamonds.Value += StoreKeys.RunDiamonds.Value;
        RunProgress.End();
        var a = AchievementCounters.Read();
        AchievementCounters.Add(a, "masonry", StoreKeys.RunDiamonds.Value);
        StoreKeys.Achievements.Write(a);
    }

    /// <summary>Heals num life points (0 heals 1), never above the maximum.</summary>
    public void Heal(int amount)
    {
        (amount, Life) = HeroDamage.Healed(Life, MaxLife, amount);
        Display.Fill(LifeBar, LifeRatio());
        int a = Random.Next(1, 10), b = Random.Next(1, 30);
        var label = FloatingText.Spawn(FloatingNumberTemplate, Node, FloatingNumberAnchor, a, b);
        FloatingText.Look(label, NumberLook.Heal, "+" + amount, Node);
        Services.Get<BattleMotion>()?.LifeGlows();
        Display.Text(LifeText, LifeShown);
        StoreKeys.Life.Value = Life;
    }

    /// <summary>Spends or gains energy; never above the maximum.</summary>
    public void ChangeEnergy(int amount, EnergyChange change)
    {
        Energy = change == EnergyChange.Spend ? Energy - amount : Energy + amount;
        if (Energy > MaxEnergy) Energy = MaxEnergy;
        Display.Fill(EnergyBar, MaxEnergy <= 0 ? 0 : (float)Energy / MaxEnergy);
        Display.Text(EnergyText, EnergyShown);
        RecolourSkillCosts();
    }

    /// <summary>The two-layer shield display.</summary>
    public void ShowShield()
    {
        ShieldGroup?.SetActive(Shield > 0);
        float max = Math.Max(1, MaxLife);
        if (Shield > MaxLife)
        {
            Display.Fill(ShieldBar, 1);
            Display.Fill(ShieldOverflowBar, (Shield - MaxLife) / max);
        }
        else
        {
            Display.Fill(ShieldOverflowBar, 0);
            Display.Fill(ShieldBar, Shield / max);
        }
        Display.Text(ShieldText, _shieldShown.Of(Shield, static n => n.ToString()));
    }

    /// <summary>After 0.3 s the hero's picture loses its hit tint.</summary>
    public IEnumerable<Wait?> ClearHitTint()
    {
        yield return Wait.Seconds(0.3);
        if (HeroImage?.Image != null) HeroImage.Image.Colour = FloatingText.White;
    }

    /// <summary>Refreshes the attribute panel, the life text and the life bar.</summary>
    public void RefreshStats()
    {
        int p = HeroAttack.DamageBonus(DamageBonusPercent, DamageBonusPerMissingLife, Life, MaxLife);
        int a = HeroAttack.Raised(Attack, AttackBonusPercent);
        int d = HeroAttack.Raised(Defence, DefenceBonusPercent);
        int r = Math.Min(DamageReductionPercent, 90);
        string left = _leftColumn.Of((a, ShownFloat.Key(CriticalChance), ShownFloat.Key(BlockChance), p, LifeRecoveryPercent, RevivalsUsed, RevivalsAllowed), static n =>
            "攻击：" + n.Item1 + "\r\n暴击率：" + FloatingText.Show(ShownFloat.Of(n.Item2)) + "%\r\n格挡率：" + FloatingText.Show(ShownFloat.Of(n.Item3))
            + "%\r\n伤害增加：" + n.Item4 + "%\r\n生命恢复：" + n.Item5 + "%\r\n重生数：" + n.Item6 + "/" + n.Item7);
        string right = _rightColumn.Of((d, ShownFloat.Key(CriticalDamage), ShownFloat.Key(DodgeChance), r, EnergyPerSecond), static n =>
            "防御：" + n.Item1 + "\r\n暴击伤害：" + FloatingText.Show(ShownFloat.Of(n.Item2)) + "%\r\n闪避率：" + FloatingText.Show(ShownFloat.Of(n.Item3))
            + "%\r\n伤害减少：" + n.Item4 + "%\r\n能量恢复：" + n.Item5);
        Display.Text(StatsLeftColumn, left);
        Display.Text(StatsRightColumn, right);
        // the bottom bar's attribute view shows the same columns at reading size
        Display.Text(BottomStatsLeft, left);
        Display.Text(BottomStatsRight, right);
        Display.Text(LifeText, LifeShown);
        Display.Fill(LifeBar, LifeRatio());
        Display.Text(EnergyText, EnergyShown);
        Display.Fill(EnergyBar, MaxEnergy <= 0 ? 0 : (float)Energy / MaxEnergy);
        ShowShield();
        // the mercenaries follow the hero's numbers
        if (PassiveRecord.Text.Length > 0) RefreshMercenaries();
    }

}
