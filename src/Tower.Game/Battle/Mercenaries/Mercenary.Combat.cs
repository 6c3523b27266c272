using Tower.Engine.Runtime;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Motion;
using Tower.Game.Battle.Statuses;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Mercenaries;

/// <summary>A unit's blows, the hits it takes, its healing, its copies and its fading away.</summary>
public sealed partial class Mercenary
{
    /// <summary>
    /// Strikes the enemy for <paramref name="attack"/>, raised by the damage bonus. Summons of hero 4
    /// give him an energy point a copy. Several copies strike one after the other, each a little
    /// weaker (5 percent a copy, plus 25), and a bonus raises the strike again from copy to copy.
    /// </summary>
    public void Strike(int attack)
    {
        if (StoreKeys.HeroId.Value == 4 && Kind == MercenaryKind.Summoned) Services.Get<Hero>()?.ChangeEnergy(Copies, EnergyChange.Gain);
        var enemy = Services.Get<Enemy>();
        if (enemy == null || enemy.Node.IsDestroyed) return;
        if (Copies <= 1)
        {
            enemy.TakeDamage(MercenaryCombat.SingleBlow(attack, DamageBonusPercent), HitKind.Normal, 1);
            return;
        }
        int r = MercenaryCombat.CopyWeakening(Copies);
        for (int i = 0; i < Copies; i++)
        {
            (attack, int blow) = MercenaryCombat.CopyBlow(attack, DamageBonusPercent, r);
            enemy.TakeDamage(blow, HitKind.Normal, 1);
        }
    }

    /// <summary>
    /// The enemy's hit on the unit: its defence and damage reduction, then the block and dodge rolls;
    /// a shielded unit takes nothing. A killing hit is held off by a last stand that is ready, else
    /// costs a copy, else the unit falls (a summon fades away).
    /// </summary>
    public void TakeDamage(float attack)
    {
        if (!Alive) return;
        var (d, dodged) = MercenaryCombat.Meet(attack, Defence, DamageReductionPercent, BlockChance, DodgeChance, HolyShield, Random);
        int x = Random.Next(1, 10), y = Random.Next(1, 20);
        Life = Math.Max(0, Life - (int)d);

        if (FloatingNumberTemplate != null && FloatingNumberAnchor != null)
        {
            var label = FloatingText.Spawn(FloatingNumberTemplate, Node, FloatingNumberAnchor, x, y);
            if (d != 0) FloatingText.Look(label, NumberLook.Damage, "-" + (int)d, Node);
            else if (HolyShield == 1) FloatingText.Look(label, NumberLook.Immune, "免疫", Node);
            else if (dodged) FloatingText.Look(label, NumberLook.Dodge, "闪避", Node);
            else FloatingText.Look(label, NumberLook.Block, "格挡", Node);
        }
        if (d != 0)
        {
            if (MercenaryImage != null) Templates.Create("Att/AttSkill1", MercenaryImage);
            Services.Get<BattleMotion>()?.Recoil(MercenaryImage, 8);
            if (MercenaryImage?.Image != null) MercenaryImage.Image.Colour = FloatingText.HitTint;
            StartSequence(ClearHitTint());
        }

        if (Undying == 1 && Life <= 0) Life = 1;
        ShowLife();
        if (Life > 0) return;

        if (LastStandSkill != null && Math.Round(new MercenarySkillRecord(LastStandSkill).CooldownRun, MidpointRounding.ToEven) == 0)
        {
            Life = 1;
            StartStatus(LastStandSkill, TimedStatusKind.MercenaryUndying, StatusPlace.Unit, null, 1);
            var stand = new MercenarySkillRecord(LastStandSkill);
            stand.CooldownRun = stand.Cooldown;

        }
        else if (Copies >= 2)
        {
            AddCopies(-1);
            Life = MaxLife;
        }
        else Fall();
        ShowLife();
    }

    /// <summary>The unit falls: a hired one waits for its revival, any other fades away.</summary>
    void Fall()
    {
        LifeState = 2;
        AttackTimer = 0;
        Display.Fill(AttackTimerBar, 0);
        if (Kind == MercenaryKind.Hired)
        {
            RevivalOrLifetimeTimer = 0;
            Display.Fill(RevivalBar, 0);
            RevivalVeil?.SetActive(true);
            PictureColour();
        }
        else StartSequence(FadeAway());
    }

    /// <summary>Heals <paramref name="amount"/> life, never above the maximum; the green number shows what was asked for.</summary>
    public void Heal(int amount)
    {
        Life = (int)Math.Min((long)Life + amount, MaxLife);
        Display.Fill(LifeBar, MaxLife > 0 ? (float)Life / MaxLife : 0);
        int a = Random.Next(1, 10), b = Random.Next(1, 30);
        if (FloatingNumberAnchor != null && FloatingText.Spawn(FloatingNumberTemplate, Node, FloatingNumberAnchor, a, b) is { } label)
            FloatingText.Look(label, NumberLook.Heal, "+" + amount, Node);
        ShowLife();
    }

    /// <summary>Adds (or takes away, with a negative number) stacked copies; the name follows.</summary>
    public void AddCopies(int count)
    {
        Copies += count;
        ShowName();
    }

    /// <summary>Fades the unit out, a twentieth at a time, then removes it from the row.</summary>
    public IEnumerable<Wait?> FadeAway()
    {
        if (_fading) yield break;
        _fading = true;
        var parts = Parts();
        float alpha = MercenaryImage?.Image?.Colour.A ?? 1;
        while (alpha > 0)
        {
            alpha -= 0.05f;
            foreach (var (set, full) in parts) set(full * Math.Max(0, alpha));
            yield return Wait.Seconds(0.02);
        }
        var row = Node.Parent;
        Runtime.Destroy(Node);
        ArrangeRow(row);
    }

    /// <summary>Every image and label of the unit, with a setter of its alpha and its own full alpha.</summary>
    List<(Action<float> set, float full)> Parts()
    {
        var parts = new List<(Action<float>, float)>();
        Collect(Node);
        return parts;

        void Collect(Tower.Engine.Nodes.Node n)
        {
            if (n.Image is { } image) parts.Add((a => image.Colour = image.Colour with { A = a }, image.Colour.A));
            if (n.Label is { } label) parts.Add((a => label.Colour = label.Colour with { A = a }, label.Colour.A));
            foreach (var c in n.Children) if (!c.IsDestroyed) Collect(c);
        }
    }

    /// <summary>After 0.3 s the picture loses its hit tint.</summary>
    public IEnumerable<Wait?> ClearHitTint()
    {
        yield return Wait.Seconds(0.3);
        if (!_fading) PictureColour();
    }
}
