using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;
using Tower.Game.Run;
using Attribute = Tower.Game.Core.Attribute;

namespace Tower.Game.Battle;

/// <summary>
/// The hero on the battle screen: built at the start of a run (fresh, or from the stored snapshot),
/// then attacking on its timer, gaining energy every second, and taking the enemy's hits.
/// </summary>
public sealed partial class Role : Attribute
{
    public static Role? Instance { get; private set; }

    /// <summary>Base attack interval in seconds.</summary>
    public float spe = 1.3f;
    public float time_spe;
    public float mana_time;
    public Random random = null!;
    public Enemy? enemy;
    /// <summary>Equipment wear slots.</summary>
    public int role_equip;

    // authored nodes of the hero's display
    public Template? textTemplate;
    public Node? textDamagePosition;
    public Node? animTransform;
    public Node? roleImage;
    public Node? lifeBar;
    public Node? lifeText;
    public Node? manaBar;
    public Node? manaText;
    public Node? attBar;
    public Node? shieldGroup;
    public Node? shieldBar1;
    public Node? shieldBar2;
    public Node? shieldText;
    public Node? attributeLeft;
    public Node? attributeRight;
    public Node? speedText;
    /// <summary>The settlement panel.</summary>
    public Node? gameover;
    /// <summary>The revival offer.</summary>
    public Node? AD2;
    /// <summary>The hero's learning rules.</summary>
    public TalentAlgorithm? talent;
    /// <summary>The talent panel, where every learned skill has its icon.</summary>
    public Node? talentTransform;

    bool _newRunDone;
    bool _ended;
    bool _resumedDead;

    public override void Awake()
    {
        random = NewRandom();
        enemy = Runtime.Screen?.Find("Enemy")?.Get<Enemy>();
        skillKey = new JsonObject();
        att_real = new JsonObject();
        zs_1307 = new JsonObject();
        buff_time = new JsonObject();
        talent = Node.Get<TalentAlgorithm>();
        Instance = this;
    }

    /// <summary>The run has ended (cleared or lost) on this screen.</summary>
    public bool Ended => _ended;

    static AttData Data => AttData.Instance ?? throw new InvalidOperationException("no AttData on this screen");

    public override void Update(float dt)
    {
        var data = Data;
        if (data.roleover == BattleReady.NotReady) StartOfRun(data);
        if (data.stop != BattleClock.Running) return;

        if (data.over == BattleReady.Ready && data.roleover == BattleReady.Ready)
        {
            time_spe += dt * data.quicken;
            float e = AttackInterval();
            if (time_spe >= e)
            {
                time_spe = 0;
                attAlgorithm(att, 1, 0, 0);
                foreach (var (id, v) in skillKey.ToList())
                {
                    int b = random.Next(1, 100);
                    if (b <= Json.Int(v?["num"])) SkillRefresh(id, Json.Int(v?["type"]));
                }
                foreach (var (_, v) in att_real.ToList())
                {
                    int b = random.Next(1, 100);
                    if (b <= Json.Int(v?["rand"])) attAlgorithm(att * Json.Int(v?["num"]) / 100, 2, 0, 0);
                }
            }
            Ui.Fill(attBar, time_spe / e);
        }

        mana_time += dt * data.quicken;
        if (mana_time > 1)
        {
            mana_time = 0;
            int g = mana_num;
            if (mana_cd_num >= 1) g += mana_num * mana_cd_num / 100;
            skillConsume(g, 2);
        }
    }

    /// <summary>The attack interval after the attack-speed bonus, which counts up to 70 percent.</summary>
    public float AttackInterval() => spe + spe * Math.Min(attSpe, 70) / -100f;

    /// <summary>Resolves a hero attack: bonuses, the critical roll, damage to the enemy and life
    /// steal. Returns [damage dealt, 1 normal or 2 critical].</summary>
    public int[] attAlgorithm(int att, int isatt, int sx, int zjCri)
    {
        int a1 = att + att * att_percent / 100;
        int p = percentage_att;
        if (xianzhen > 0) p += xianzhen * MissingLifeSteps();
        int c = p < 1 ? 0 : p * a1 <= 99 ? 1 : p * a1 / 100;
        int r = random.Next(1, 100);
        int k = zjCri + (int)cri;
        int public33 = StoreKeys.public33.Value;
        if (public33 >= 1 && LifePercent() <= 29) k += public33;
        int a2 = a1 + c;
        int kind = 1;
        if (r <= k)
        {
            a2 = (int)Math.Round((double)(crs * a2 / 100f), MidpointRounding.ToEven);
            kind = 2;
        }
        int d = enemy?.DealDamage(a2, kind, isatt) ?? 0;
        if (sx > 0 || vampire >= 1)
        {
            int v = Math.Min(Math.Max(sx, vampire), 100);
            Treatment(d * v / 100);
        }
        return [d, kind];
    }

    /// <summary>The life text under the hero's bar; a hero beaten below zero reads 0.</summary>
    public string LifeShown => Math.Max(0, life) + "/" + max_life;

    /// <summary>Whole 5% steps of missing life; a maximum life of 0 or less counts as no life left.</summary>
    int MissingLifeSteps() => (int)((1 - LifeRatio()) * 100 / 5);

    /// <summary>Life in whole percent of the maximum; 0 when the maximum is 0 or less.</summary>
    int LifePercent() => max_life <= 0 ? 0 : life * 100 / max_life;

    float LifeRatio() => max_life <= 0 ? 0f : (float)life / max_life;

    /// <summary>The enemy's hit on the hero: defence, block and dodge rolls, the per-hit cap, the shield.</summary>
    public void DealDamage(float att, int type)
    {
        int D = def + def * def_percent / 100;
        float d = Tool.damageSettlement(D, att, percentage_def);
        int why = 0;
        int b = random.Next(1, 100);
        if (block >= b) { d = 0; why = 1; }
        int c = random.Next(1, 100);
        if (dodge >= c) { d = 0; why = 2; }
        if (num_9 == 1) { d = 0; why = 3; }
        if (why != 0) Sounds.Play(why == 2 ? Sounds.Dodge : Sounds.Block);
        int e = random.Next(1, 10), f = random.Next(1, 30);
        var label = FloatingText.Spawn(textTemplate, Node, textDamagePosition, e, f);

        if (die_max_life >= 1 && d > max_life * die_max_life / 100) d = max_life * die_max_life / 100;

        if (shield >= 1 && d > 0)
        {
            if (shield_def >= 1) d = d - shield_def * (int)d / 100;
            if (d < shield)
            {
                Sounds.Play(Sounds.Block);
                if (label != null) { label.Colour = FloatingText.White; label.Text = "-" + (int)d; }
                shield -= (int)d;
                shieldFillAmount();
                return;
            }
            d -= shield;
            shield = 0;
            shieldFillAmount();
        }

        life -= (int)d;
        Ui.Fill(lifeBar, LifeRatio());
        if (d != 0)
        {
            Sounds.Play(type == 1 ? Sounds.Hurt : Sounds.Critical);
            int m = random.Next(1, 100);
            if (m <= counterattack) attAlgorithm(this.att, 1, 0, 0);
            if (counteratt_percentage >= 1) attAlgorithm(counteratt_percentage * this.att / 100, 2, 0, 0);
            if (label != null)
            {
                if (type == 1) label.Colour = FloatingText.Red; else FloatingText.Critical(label);
                label.Text = "-" + (int)d;
            }
            if (animTransform != null) Tool.Instance?.LoadByName("Att/AttSkill1", animTransform);
            if (roleImage?.Image != null) roleImage.Image.Colour = FloatingText.HitTint;
            StartSequence(RoleImgColor());
        }
        else if (label != null)
        {
            label.Colour = FloatingText.White;
            if (why == 3) label.Text = "免疫";
            else if (why == 2) label.Text = "闪避";
            else if (why == 1) label.Text = "格挡";
        }
        Ui.Text(lifeText, LifeShown);
        StoreKeys.Life.Value = life;
        if (life > 0) return;
        DeathCheck();
    }

    /// <summary>
    /// The hero's life is 0 or below: the hero scene's boss fight goes on to its defeat branch; a
    /// revival of the hero's own comes next; then the video offer while "ad2" allows; else the run is lost.
    /// </summary>
    public void DeathCheck()
    {
        if (StoreKeys.my_boss.Value == 1)
        {
            // the scene boss beat the hero: the scene goes on with its defeat branch, the hero lives
            SceneText.Instance?.sctext(2, 0);
            return;
        }
        if (role_die < be_reborn)
        {
            role_die += 1;
            Resurrection();
            return;
        }
        int ad2 = StoreKeys.ad2.Value;
        if (ad2 >= 1)
        {
            Data.Hold(AttData.Overlay.Revival);
            var panel = AD2 ?? Runtime.Screen?.Find("AD2");
            panel?.SetActive(true);
            Ui.Text(panel?.Find("ScenesGrid/ScenesText"), "观看广告可复活，剩余复活次数" + ad2 + "/2");
            return;
        }
        life = 0;
        Die(2);
    }

    /// <summary>Brings the hero back with full life and energy, stronger by be_reborn_num percent.
    /// The snapshot is written at once, so a revival is never lost or given back by a restart.</summary>
    public void Resurrection()
    {
        NegativeBuff.EndAll(Node.Find("RoleBuff"));
        if (be_reborn_num > 0)
        {
            foundation_att += be_reborn_num * foundation_att / 100;
            att = foundation_att;
            foundation_def += be_reborn_num * foundation_def / 100;
            def = foundation_def;
            foundation_life += be_reborn_num * foundation_life / 100;
            max_life = foundation_life;
        }
        if (animTransform != null) Tool.Instance?.LoadByName("Att/Chongsheng", animTransform);
        Sounds.Play(Sounds.Revival);
        life = max_life;
        Ui.Text(lifeText, LifeShown);
        Ui.Fill(lifeBar, LifeRatio());
        mana = max_mana;
        Ui.Fill(manaBar, 1);
        Ui.Text(manaText, mana + "/" + max_mana);
        // with the energy full again every cost the hero can pay reads white again
        skillneng();
        getAttribute();
        RoleSave.Instance?.roleStore(this);
    }

    /// <summary>Takes life with no checks (skills that cost life); the new life is stored.</summary>
    public void LifeDeal(float att)
    {
        life -= (int)att;
        Ui.Fill(lifeBar, LifeRatio());
        Ui.Text(lifeText, LifeShown);
        StoreKeys.Life.Value = life;
    }

    /// <summary>
    /// Ends the run: 1 cleared, 2 lost. The settlement panel shows the run's gold, diamonds and
    /// floor; the run's diamonds become permanent. A run ends once: a second call does nothing.
    /// </summary>
    public void Die(int dietype)
    {
        if (_ended) return;
        _ended = true;
        foreach (var slot in SkillSlots()) slot.automatic = 0;
        var panel = gameover ?? Runtime.Screen?.Find("gameover");
        Ui.Text(panel?.Find("AccountGrid/Tg"), dietype == 1 ? "通关" : "失败");
        Sounds.Play(dietype == 1 ? Sounds.Victory : Sounds.Defeat);
        roleImage?.SetActive(false);
        Node.SetActive(false);
        Data.over = BattleReady.NotReady;
        panel?.SetActive(true);
        Ui.Text(panel?.Find("AccountGrid/Account/Grid1/Text"), StoreKeys.user_money.Value.ToString());
        Ui.Text(panel?.Find("AccountGrid/Account/Grid3/Text"), StoreKeys.user_masonry.Value.ToString());
        // a run without diamonds has nothing to double
        panel?.Find("AccountGrid/AdImage")?.SetActive(StoreKeys.user_masonry.Value > 0);
        FitSettlement(panel);
        Ui.Text(panel?.Find("AccountGrid/Account/Grid4/Text"), "最终层数：" + StoreKeys.level_num.Value);
        if (StoreKeys.ispay.Value == 1) Tool.StoreInc(StoreKeys.masonry, StoreKeys.user_masonry.Value);
        StoreKeys.ispay.Value = 2;
        var a = AchievementRecord.Read();
        AchievementRecord.Add(a, "masonry", StoreKeys.user_masonry.Value);
        StoreKeys.Achievement.Write(a);
    }

    /// <summary>The settlement card ends under its last control: shorter without the doubling control.</summary>
    public static void FitSettlement(Node? panel)
    {
        if (panel?.Find("AccountGrid") is not { } card || card.Find("AdImage") is not { } ad) return;
        card.Rect = card.Rect with { H = ad.ActiveSelf ? ad.Rect.Y + ad.Rect.H + 28 : ad.Rect.Y + 4 };
    }

    /// <summary>Heals num life points (0 heals 1), never above the maximum.</summary>
    public void Treatment(int num)
    {
        if (num == 0) num = 1;
        life = Math.Min(max_life, life + num);
        Ui.Fill(lifeBar, LifeRatio());
        int a = random.Next(1, 10), b = random.Next(1, 30);
        var label = FloatingText.Spawn(textTemplate, Node, textDamagePosition, a, b);
        if (label != null) { label.Colour = FloatingText.Green; label.Text = "+" + num; }
        Ui.Text(lifeText, LifeShown);
        StoreKeys.Life.Value = life;
    }

    /// <summary>Spends (mana_type 1) or gains energy; never above the maximum.</summary>
    public void skillConsume(int skillcon, int mana_type)
    {
        mana = mana_type == 1 ? mana - skillcon : mana + skillcon;
        if (mana > max_mana) mana = max_mana;
        Ui.Fill(manaBar, max_mana <= 0 ? 0 : (float)mana / max_mana);
        Ui.Text(manaText, mana + "/" + max_mana);
        skillneng();
    }

    Node? _bottomAttribute;

    /// <summary>The two-layer shield display.</summary>
    public void shieldFillAmount()
    {
        shieldGroup?.SetActive(shield > 0);
        float max = Math.Max(1, max_life);
        if (shield > max_life)
        {
            Ui.Fill(shieldBar1, 1);
            Ui.Fill(shieldBar2, (shield - max_life) / max);
        }
        else
        {
            Ui.Fill(shieldBar2, 0);
            Ui.Fill(shieldBar1, shield / max);
        }
        Ui.Text(shieldText, shield.ToString());
    }

    /// <summary>After 0.3 s the hero's picture loses its hit tint.</summary>
    public IEnumerable<Wait?> RoleImgColor()
    {
        yield return Wait.Seconds(0.3);
        if (roleImage?.Image != null) roleImage.Image.Colour = FloatingText.White;
    }

    /// <summary>Refreshes the attribute panel, the life text and the life bar.</summary>
    public void getAttribute()
    {
        int p = percentage_att;
        if (xianzhen > 0) p += xianzhen * MissingLifeSteps();
        int a = att + att * att_percent / 100;
        int d = def + def * def_percent / 100;
        int r = Math.Min(percentage_def, 90);
        string left = "攻击：" + a + "\r\n暴击率：" + FloatingText.Show(cri) + "%\r\n格挡率：" + FloatingText.Show(block)
            + "%\r\n伤害增加：" + p + "%\r\n生命恢复：" + restore_percentage + "%\r\n重生数：" + role_die + "/" + be_reborn;
        string right = "防御：" + d + "\r\n暴击伤害：" + FloatingText.Show(crs) + "%\r\n闪避率：" + FloatingText.Show(dodge)
            + "%\r\n伤害减少：" + r + "%\r\n能量恢复：" + mana_num;
        Ui.Text(attributeLeft, left);
        Ui.Text(attributeRight, right);
        // the bottom bar's attribute view shows the same columns at reading size
        var view = _bottomAttribute ??= Node.Find("Bottom/BottomAttribute");
        Ui.Text(view?.Find("Left"), left);
        Ui.Text(view?.Find("Right"), right);
        Ui.Text(lifeText, LifeShown);
        Ui.Fill(lifeBar, LifeRatio());
        Ui.Text(manaText, mana + "/" + max_mana);
        Ui.Fill(manaBar, max_mana <= 0 ? 0 : (float)mana / max_mana);
        shieldFillAmount();
        // the mercenaries follow the hero's numbers
        if (StoreKeys.RoleOf(StoreKeys.@default.Value.ToString()).Text.Length > 0) mercenaryRefresh();
    }

}
