using System.Text.Json.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core.Saved;

namespace Tower.Game.Core;

/// <summary>
/// The hero's numbers: the live values the battle uses and the "foundation" values the run
/// snapshot keeps. Percent values are whole percent points.
/// </summary>
public class Attribute : Component
{
    public int att = 20;
    public int def = 10;
    public int life = 100;
    public int foundation_att = 0;
    public int foundation_def = 0;
    public int foundation_life = 0;
    public int foundation_mana_num = 0;
    public float foundation_block = 0f;
    public float foundation_cri = 0f;
    public float foundation_crs = 0f;
    public float foundation_dodge = 0f;
    public int five_att = 0;
    public int five_def = 0;
    public int five_life = 0;
    public int enemy_die_life = 0;
    public int max_life = 100;
    public float block = 0f;
    public float cri = 0f;
    public float crs = 150f;
    public int restore_percentage = 0;
    public int foundation_restore_percentage = 0;
    public int mana = 100;
    public int max_mana = 100;
    public int mana_num = 0;
    public int mana_cd_num = 0;
    public JsonObject att_real = new();
    public int sp_treatment = 0;
    public int sp_mana = 0;
    public int sp_buff_att = 0;
    public JsonObject zs_1307 = new();
    public float dodge = 0f;
    public int money = 0;
    public int shop_money = 0;
    public int ten_die_att = 0;
    public int ten_die_def = 0;
    public int ten_die_life = 0;
    public int num_9 = 0;
    public int spare = 0;
    public int lucky_equip = 0;
    public int role_die = 0;
    public int be_reborn = 0;
    public int be_reborn_num = 0;
    public int percentage_att = 0;
    public int percentage_def = 0;
    public int counterattack = 0;
    public int counteratt_percentage = 0;
    public JsonObject skillKey = new();
    public int scene_num = 0;
    public int attSpe = 0;
    public JsonObject buff_time = new();
    public int potion_num = 3;
    public int potion_life = 20;
    public int potion_time = 50;
    public int potion_max_life = 0;
    public int potion_max_att = 0;
    public int potion_max_def = 0;
    public int xianzhen = 0;
    public int vampire = 0;
    public int shield = 0;
    public int level_shield = 0;
    public int shield_def = 0;
    public int att_shield = 0;
    public int skill_shield = 0;
    public int skill_life = 0;
    public int att_percent = 0;
    public int def_percent = 0;
    public int mercenary_num = 2;
    public int mercenary_money = 0;
    public int mercenary_skill_money = 0;
    public int die_max_life = 0;

    public int Att { get => att; set => att = value; }
    public int Def { get => def; set => def = value; }
    public int Life { get => life; set => life = value; }
    public int Foundation_mana_num { get => foundation_mana_num; set => foundation_mana_num = value; }
    public float Foundation_block { get => foundation_block; set => foundation_block = value; }
    public float Foundation_cri { get => foundation_cri; set => foundation_cri = value; }
    public float Foundation_crs { get => foundation_crs; set => foundation_crs = value; }
    public float Foundation_dodge { get => foundation_dodge; set => foundation_dodge = value; }
    public int Enemy_die_life { get => enemy_die_life; set => enemy_die_life = value; }
    public int Max_life { get => max_life; set => max_life = value; }
    public float Block { get => block; set => block = value; }
    public float Cri { get => cri; set => cri = value; }
    public float Crs { get => crs; set => crs = value; }
    public int Restore_percentage { get => restore_percentage; set => restore_percentage = value; }
    public int Foundation_restore_percentage { get => foundation_restore_percentage; set => foundation_restore_percentage = value; }
    public int Mana { get => mana; set => mana = value; }
    public int Max_mana { get => max_mana; set => max_mana = value; }
    public int Mana_num { get => mana_num; set => mana_num = value; }
    public int Mana_cd_num { get => mana_cd_num; set => mana_cd_num = value; }
    public JsonObject Att_real { get => att_real; set => att_real = value; }
    public int Sp_treatment { get => sp_treatment; set => sp_treatment = value; }
    public int Sp_mana { get => sp_mana; set => sp_mana = value; }
    public int Sp_buff_att { get => sp_buff_att; set => sp_buff_att = value; }
    public JsonObject Zs_1307 { get => zs_1307; set => zs_1307 = value; }
    public float Dodge { get => dodge; set => dodge = value; }
    public int Money { get => money; set => money = value; }
    public int Shop_money { get => shop_money; set => shop_money = value; }
    public int Ten_die_att { get => ten_die_att; set => ten_die_att = value; }
    public int Ten_die_def { get => ten_die_def; set => ten_die_def = value; }
    public int Ten_die_life { get => ten_die_life; set => ten_die_life = value; }
    public int Spare { get => spare; set => spare = value; }
    public int Lucky_equip { get => lucky_equip; set => lucky_equip = value; }
    public int Role_die { get => role_die; set => role_die = value; }
    public int Be_reborn { get => be_reborn; set => be_reborn = value; }
    public int Be_reborn_num { get => be_reborn_num; set => be_reborn_num = value; }
    public int Percentage_att { get => percentage_att; set => percentage_att = value; }
    public int Percentage_def { get => percentage_def; set => percentage_def = value; }
    public int Counterattack { get => counterattack; set => counterattack = value; }
    public int Counteratt_percentage { get => counteratt_percentage; set => counteratt_percentage = value; }
    public JsonObject SkillKey { get => skillKey; set => skillKey = value; }
    public int Scene_num { get => scene_num; set => scene_num = value; }
    public int AttSpe { get => attSpe; set => attSpe = value; }
    public JsonObject Buff_time { get => buff_time; set => buff_time = value; }
    public int Potion_num { get => potion_num; set => potion_num = value; }
    public int Potion_life { get => potion_life; set => potion_life = value; }
    public int Potion_time { get => potion_time; set => potion_time = value; }
    public int Potion_max_life { get => potion_max_life; set => potion_max_life = value; }
    public int Potion_max_att { get => potion_max_att; set => potion_max_att = value; }
    public int Potion_max_def { get => potion_max_def; set => potion_max_def = value; }
    public int Xianzhen { get => xianzhen; set => xianzhen = value; }
    public int Vampire { get => vampire; set => vampire = value; }
    public int Shield { get => shield; set => shield = value; }
    public int Level_shield { get => level_shield; set => level_shield = value; }
    public int Shield_def { get => shield_def; set => shield_def = value; }
    public int Att_shield { get => att_shield; set => att_shield = value; }
    public int Skill_shield { get => skill_shield; set => skill_shield = value; }
    public int Skill_life { get => skill_life; set => skill_life = value; }
    public int Att_percent { get => att_percent; set => att_percent = value; }
    public int Def_percent { get => def_percent; set => def_percent = value; }
    public int Mercenary_num { get => mercenary_num; set => mercenary_num = value; }
    public int Mercenary_money { get => mercenary_money; set => mercenary_money = value; }
    public int Mercenary_skill_money { get => mercenary_skill_money; set => mercenary_skill_money = value; }
    public int Die_max_life { get => die_max_life; set => die_max_life = value; }

    /// <summary>What the running statuses add to the stored fields now; none on a bare record.</summary>
    public virtual StatusShares RunningStatusShares() => new();

    /// <summary>
    /// The one routine for lasting stat changes: status 1 adds <paramref name="num"/>, any other
    /// value takes it away; the live field and its stored field both move and the stored one is
    /// written under its key. Codes outside 1 to 18 do nothing.
    /// </summary>
    public void saveStat(int type, int num, int status)
    {
        int n = status == 1 ? num : -num;
        float f = n;
        switch (type)
        {
            case 1: att += n; foundation_att += n; StoreKeys.foundation_att.Value = foundation_att; break;
            case 2: def += n; foundation_def += n; StoreKeys.foundation_def.Value = foundation_def; break;
            case 3:
                max_life += n;
                foundation_life += n;
                if (life > max_life) life = max_life;
                StoreKeys.foundation_life.Value = foundation_life;
                break;
            case 4: block += f; foundation_block += f; StoreKeys.Foundation_block.Value = foundation_block; break;
            case 5: cri += f; foundation_cri += f; StoreKeys.Foundation_cri.Value = foundation_cri; break;
            case 6: crs += f; foundation_crs += f; StoreKeys.Foundation_crs.Value = foundation_crs; break;
            case 7: dodge += f; foundation_dodge += f; StoreKeys.Foundation_dodge.Value = foundation_dodge; break;
            case 8: lucky_equip += n; StoreKeys.Lucky_equip.Value = lucky_equip; break;
            // the stored field keeps the hero without what his running statuses add for the moment
            case 9: percentage_def += n; StoreKeys.Percentage_def.Value = percentage_def - RunningStatusShares().percentage_def; break;
            case 10: percentage_att += n; StoreKeys.Percentage_att.Value = percentage_att - RunningStatusShares().percentage_att; break;
            case 11: attSpe += n; StoreKeys.AttSpe.Value = attSpe - RunningStatusShares().attSpe; break;
            case 12: five_att += n; StoreKeys.five_att.Value = five_att; break;
            case 13: five_def += n; StoreKeys.five_def.Value = five_def; break;
            case 14: five_life += n; StoreKeys.five_life.Value = five_life; break;
            case 15: ten_die_att += n; StoreKeys.Ten_die_att.Value = ten_die_att; break;
            case 16: ten_die_def += n; StoreKeys.Ten_die_def.Value = ten_die_def; break;
            case 17: ten_die_life += n; StoreKeys.Ten_die_life.Value = ten_die_life; break;
            case 18: sp_mana += n; break;
        }
    }
}
