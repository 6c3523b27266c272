using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Battle;

/// <summary>A unit's blows, the hits it takes, its healing, its copies and its fading away.</summary>
public sealed partial class Mercenary
{
    /// <summary>
    /// Strikes the enemy for <paramref name="meatt"/>, raised by the damage bonus. Summons of hero 4
    /// give him an energy point a copy. Several copies strike one after the other, each a little
    /// weaker (5 percent a copy, plus 25), and a bonus raises the strike again from copy to copy.
    /// </summary>
    public void attAlgorithm(int meatt)
    {
        if (StoreKeys.@default.Value == 4 && type == 2) Role.Instance?.skillConsume(num, 2);
        var enemy = Enemy.Instance;
        if (enemy == null || enemy.Node.IsDestroyed) return;
        if (num <= 1)
        {
            int damage = meatt;
            if (percentage_att > 0) damage = meatt + Percent(meatt, percentage_att);
            enemy.DealDamage(damage, 1, 1);
            return;
        }
        int r = 5 * num + 25;
        for (int i = 0; i < num; i++)
        {
            if (percentage_att >= 1) meatt += Percent(meatt, percentage_att);
            enemy.DealDamage(meatt - Percent(meatt, r), 1, 1);
        }
    }

    /// <summary>x × p ÷ 100, truncated, without overflowing on large numbers.</summary>
    static int Percent(int x, int p) => (int)Math.Clamp((long)x * p / 100, int.MinValue, int.MaxValue);

    /// <summary>
    /// The enemy's hit on the unit: its defence and damage reduction, then the block and dodge rolls;
    /// a shielded unit takes nothing. A killing hit is held off by a last stand that is ready, else
    /// costs a copy, else the unit falls (a summon fades away).
    /// </summary>
    public void DealDamage(float att)
    {
        if (!Alive) return;
        float d = Tool.damageSettlement(def, att, percentage_def);
        int blockRoll = random.Next(1, 100);
        int dodgeRoll = random.Next(1, 100);
        int x = random.Next(1, 10), y = random.Next(1, 20);
        bool dodged = dodge >= dodgeRoll;
        if (dodged || block >= blockRoll || shengdun == 1) d = 0;
        life = Math.Max(0, life - (int)d);

        if (textTemplate != null && textDamagePosition != null)
        {
            var label = FloatingText.Spawn(textTemplate, Node, textDamagePosition, x, y);
            if (label != null)
            {
                if (d != 0)
                {
                    label.Colour = FloatingText.Red;
                    label.Text = "-" + (int)d;
                }
                else
                {
                    label.Colour = FloatingText.White;
                    label.Text = shengdun == 1 ? "免疫" : dodged ? "闪避" : "格挡";
                }
            }
        }
        if (d != 0)
        {
            if (MercenaryImage != null) Tool.Instance?.LoadByName("Att/AttSkill1", MercenaryImage);
            if (MercenaryImage?.Image != null) MercenaryImage.Image.Colour = FloatingText.HitTint;
            StartSequence(RoleImgColor());
        }

        if (noDie == 1 && life <= 0) life = 1;
        ShowLife();
        if (life > 0) return;

        if (skill15 != null && Math.Round(Tower.Engine.Data.Json.Float(skill15["spe_time"]), MidpointRounding.ToEven) == 0)
        {
            life = 1;
            reNegativeBuff(skill15, 15, 2, null, 1);
            skill15["spe_time"] = Tower.Engine.Data.Json.Float(skill15["time"]);
        }
        else if (num >= 2)
        {
            addNum(-1);
            life = max_life;
        }
        else Fall();
        ShowLife();
    }

    /// <summary>The unit falls: a hired one waits for its revival, any other fades away.</summary>
    void Fall()
    {
        isdie = 2;
        time_spe = 0;
        Ui.Fill(_langBar, 0);
        if (type == 1)
        {
            time_type = 0;
            Ui.Fill(_ldieBar, 0);
            Node.Find("MerTime")?.SetActive(true);
            PictureColour();
        }
        else StartSequence(Stop());
    }

    /// <summary>Heals <paramref name="num"/> life, never above the maximum; the green number shows what was asked for.</summary>
    public void Treatment(int num)
    {
        life = (int)Math.Min((long)life + num, max_life);
        Ui.Fill(_healthBar, max_life > 0 ? (float)life / max_life : 0);
        int a = random.Next(1, 10), b = random.Next(1, 30);
        if (textDamagePosition != null && FloatingText.Spawn(textTemplate, Node, textDamagePosition, a, b) is { } label)
        {
            label.Colour = FloatingText.Green;
            label.Text = "+" + num;
        }
        ShowLife();
    }

    /// <summary>Adds (or takes away, with a negative number) stacked copies; the name follows.</summary>
    public void addNum(int isnum)
    {
        num += isnum;
        ShowName();
    }

    /// <summary>Fades the unit out, a twentieth at a time, then removes it from the row.</summary>
    public IEnumerable<Wait?> Stop()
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
    public IEnumerable<Wait?> RoleImgColor()
    {
        yield return Wait.Seconds(0.3);
        if (!_fading) PictureColour();
    }
}
