using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Run;
using Tower.Game.Core.Saved;
using K = Tower.Game.Core.Saved.StoreKeys;

namespace Tower.Game.Core;

/// <summary>The hero's run snapshot: its writer and its restore.</summary>
public sealed class RoleSave : Component
{
    public static RoleSave? Instance { get; private set; }

    public override void Awake() => Instance = this;

    /// <summary>Writes the hero's snapshot, key by key: the hero as he is without his running statuses,
    /// which a restart does not bring back.</summary>
    public void roleStore(Role role)
    {
        var shares = role.RunningStatusShares();
        K.foundation_att.Value = role.foundation_att;
        K.foundation_def.Value = role.foundation_def;
        K.foundation_life.Value = role.foundation_life;
        K.five_att.Value = role.five_att;
        K.five_def.Value = role.five_def;
        K.five_life.Value = role.five_life;
        K.Max_life.Value = role.max_life - shares.max_life;
        K.Foundation_block.Value = role.foundation_block;
        K.Foundation_cri.Value = role.foundation_cri;
        K.Foundation_crs.Value = role.foundation_crs;
        K.Restore_percentage.Value = role.restore_percentage - shares.restore_percentage;
        K.Foundation_restore_percentage.Value = role.foundation_restore_percentage;
        K.Mana.Value = role.mana;
        K.Max_mana.Value = role.max_mana;
        K.Foundation_mana_num.Value = role.foundation_mana_num;
        K.Foundation_dodge.Value = role.foundation_dodge;
        K.Money.Value = role.money;
        K.Shop_money.Value = role.shop_money;
        K.Ten_die_att.Value = role.ten_die_att;
        K.Ten_die_def.Value = role.ten_die_def;
        K.Ten_die_life.Value = role.ten_die_life;
        K.Role_die.Value = role.role_die;
        K.Be_reborn.Value = role.be_reborn;
        K.Be_reborn_num.Value = role.be_reborn_num;
        K.Percentage_att.Value = role.percentage_att - shares.percentage_att;
        K.Percentage_def.Value = role.percentage_def - shares.percentage_def;
        K.Counterattack.Value = role.counterattack;
        K.Life.Value = Math.Min(role.life, role.max_life - shares.max_life);
        K.Att_real.Write(shares.Without(role.att_real));
        K.Potion_num.Value = role.potion_num;
        K.Potion_life.Value = role.potion_life;
        K.Potion_time.Value = role.potion_time;
        K.Potion_max_life.Value = role.potion_max_life;
        K.Xianzhen.Value = role.xianzhen;
        K.Lucky_equip.Value = role.lucky_equip;
        K.AttSpe.Value = role.attSpe - shares.attSpe;
        K.Level_shield.Value = role.level_shield;
        K.Shield_def.Value = role.shield_def;
        K.Att_shield.Value = role.att_shield;
    }

    /// <summary>Restores a resumed run's hero from the snapshot, then rebuilds the run's skills and
    /// what its passives and inheritances give beyond the snapshot (<see cref="TalentAlgorithm.relearn"/>).</summary>
    public void roleSetAttrbute(Role role, TalentAlgorithm? talent)
    {
        var rules = talent ?? throw new InvalidOperationException("the hero has no talent rules");
        rules.setRole(role);
        role.att_shield = K.Att_shield.Value;
        role.shield_def = K.Shield_def.Value;
        role.level_shield = K.Level_shield.Value;
        role.attSpe = K.AttSpe.Value;
        role.lucky_equip = K.Lucky_equip.Value;
        role.xianzhen = K.Xianzhen.Value;
        role.potion_max_life = K.Potion_max_life.Value;
        role.potion_life = K.Potion_life.Value;
        role.potion_time = K.Potion_time.Value;
        role.potion_num = K.Potion_num.Value;
        role.att_real = K.Att_real.Read();
        role.skillKey = K.SkillKey.Read();

        role.foundation_att = role.att = K.foundation_att.Value;
        role.foundation_def = role.def = K.foundation_def.Value;

        // a snapshot whose maximum life looks lost falls back to the full snapshot's value
        int maxLife = K.foundation_life.Value;
        if (maxLife < 50)
        {
            maxLife = K.Max_life.Value;
            K.foundation_life.Value = maxLife;
        }
        role.foundation_life = role.max_life = maxLife;

        role.five_att = K.five_att.Value;
        role.five_def = K.five_def.Value;
        role.five_life = K.five_life.Value;
        role.foundation_block = role.block = K.Foundation_block.Value;
        role.foundation_cri = role.cri = K.Foundation_cri.Value;
        // a resumed hero keeps the base critical damage of 150 that a new run starts with
        role.foundation_crs = K.Foundation_crs.Value;
        role.crs = 150 + role.foundation_crs;
        role.restore_percentage = K.Restore_percentage.Value;
        role.foundation_restore_percentage = K.Foundation_restore_percentage.Value;
        role.mana = K.Mana.Value;
        role.max_mana = K.Max_mana.Value;
        role.foundation_mana_num = role.mana_num = K.Foundation_mana_num.Value;
        role.foundation_dodge = role.dodge = K.Foundation_dodge.Value;
        role.money = K.Money.Value;
        role.shop_money = K.Shop_money.Value;
        role.ten_die_att = K.Ten_die_att.Value;
        role.ten_die_def = K.Ten_die_def.Value;
        role.ten_die_life = K.Ten_die_life.Value;
        role.role_die = K.Role_die.Value;
        role.be_reborn = K.Be_reborn.Value;
        role.be_reborn_num = K.Be_reborn_num.Value;
        role.percentage_att = K.Percentage_att.Value;
        role.percentage_def = K.Percentage_def.Value;
        role.counterattack = K.Counterattack.Value;
        role.life = Math.Min(role.max_life, K.Life.Value);
        rules.relearn();
    }
}
