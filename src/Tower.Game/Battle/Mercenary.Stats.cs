using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Core.Saved;

namespace Tower.Game.Battle;

/// <summary>A unit's numbers: a share of the hero's, growing with its level and the hero's passives.</summary>
public sealed partial class Mercenary
{
    /// <summary>
    /// A share of one of the hero's numbers: <paramref name="foundation"/> × (<paramref name="percent"/>
    /// + k) ÷ 100, truncated, computed wide enough that a late climb's numbers never wrap around.
    /// </summary>
    public static int Share(int foundation, int percent, int k) =>
        (int)Math.Clamp((long)foundation * (percent + k) / 100, int.MinValue, int.MaxValue);

    /// <summary>The level's extra percentage points: 5 a level above the first, plus the caller's extra.</summary>
    public static int LevelPoints(int lv, int ewsx) => ewsx + 5 * lv - 5;

    /// <summary>The hero's passive record ("role" + hero id), read afresh; an unreadable one counts as empty.</summary>
    public static JsonObject Passives() => StoreKeys.RoleOf(StoreKeys.@default.Value.ToString()).TryRead() ?? new JsonObject();

    /// <summary>
    /// Recomputes the unit from template <paramref name="json"/> at level <paramref name="reflv"/> with
    /// <paramref name="ewsx"/> extra points: attack, defence (with its skills' extra defence) and maximum
    /// life from the hero's, and the damage bonus and reduction with the hero's passives for summons.
    /// <paramref name="refSkill"/> 2 also makes it the template's unit anew (name, picture, chances,
    /// timers, skills); otherwise what its skills and statuses add stays. Its life is kept, never above
    /// the new maximum.
    /// </summary>
    public void RefreshLvJson(JsonObject json, int reflv, int refSkill, int ewsx)
    {
        merjson = json;
        lv = reflv;
        var hero = Role.Instance;
        int k = LevelPoints(lv, ewsx);
        if (hero != null)
        {
            att = Share(hero.foundation_att, Json.Int(json["att"]), k);
            max_life = Share(hero.foundation_life, Json.Int(json["life"]), k);
            def = Share(hero.foundation_def, Json.Int(json["def"]), k + skill_def);
        }
        life = Math.Min(life, max_life);
        int d = 0, e = 0;
        if (type == 2)
        {
            var passives = Passives();
            d = Json.Int(passives["1012"]);
            e = Json.Int(passives["1010"]);
        }
        if (refSkill == 2)
        {
            id = Json.Int(json["id"]);
            block = Json.Int(json["block"]);
            dodge = Json.Int(json["dodge"]);
            restore_percentage = Json.Int(json["restore_percentage"]);
            spe = Json.Int(json["spe"]);
            time_all = Json.Int(json["time_all"]);
            type = Json.Int(json["type"]);
            Node.Name = "mercenary" + id;
            percentage_att = e + Json.Int(json["percentage_att"]);
            percentage_def = d + Json.Int(json["percentage_def"]);
            RefreshPicture();
            MerSkill = new JsonArray();
            skillsaves();
            ShowName();
        }
        else
        {
            percentage_att = e + Json.Int(json["percentage_att"]) + skill_percentage_att;
            percentage_def = d + Json.Int(json["percentage_def"]) + skill_percentage_def;
        }
        ShowLife();
    }
}
