using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>Mercenaries stepping into the hero's row, from the plots, the camp, the run's start and the summons.</summary>
public sealed partial class SceneText
{
    /// <summary>
    /// Makes a unit of template <paramref name="json"/> at level <paramref name="lv"/> in the hero's row,
    /// named "mercenary" + its id, with <paramref name="ewsx"/> extra percentage points on its share of
    /// the hero's numbers; summons take the hero's passives on their damage bonus and reduction. It
    /// stands at full life with the skills its level has unlocked.
    /// </summary>
    public Mercenary? CreateMercenary(JsonObject json, int lv, int ewsx)
    {
        var hero = role ?? Role.Instance;
        var row = hero?.MercenaryRow;
        var template = Runtime.Layouts.Get("Att/Mercenary");
        if (hero == null || row == null || template == null)
        {
            Runtime.Log("a mercenary cannot join: the hero has no row for it");
            return null;
        }
        var node = Runtime.Instantiate(template, row, null, "mercenary" + Json.Str(json["id"]));
        var mer = node.Get<Mercenary>() ?? throw new InvalidOperationException("\"Att/Mercenary\" has no Mercenary");
        mer.merjson = json;
        mer.id = Json.Int(json["id"]);
        mer.block = Json.Int(json["block"]);
        mer.dodge = Json.Int(json["dodge"]);
        mer.restore_percentage = Json.Int(json["restore_percentage"]);
        if (Json.Int(json["type"]) == 2)
        {
            var passives = Mercenary.Passives();
            mer.percentage_att = Json.Int(json["percentage_att"]) + Json.Int(passives["1010"]);
            mer.percentage_def = Json.Int(json["percentage_def"]) + Json.Int(passives["1012"]);
        }
        else
        {
            mer.percentage_att = Json.Int(json["percentage_att"]);
            mer.percentage_def = Json.Int(json["percentage_def"]);
        }
        mer.spe = Json.Int(json["spe"]);
        mer.time_all = Json.Int(json["time_all"]);
        mer.type = Json.Int(json["type"]);
        mer.lv = lv;
        mer.RefreshPicture();
        mer.ShowName();
        MercenarySaveAttribute(mer, hero, ewsx);
        mer.life = mer.max_life;
        mer.skillsaves();
        mer.ShowLife();
        Mercenary.ArrangeRow(row);
        return mer;
    }

    /// <summary>A new unit's attack, defence and maximum life: its template's shares of the hero's,
    /// 5 points more a level above the first, plus <paramref name="ewsx"/>.</summary>
    public static void MercenarySaveAttribute(Mercenary mer, Role merRole, int ewsx)
    {
        var json = mer.merjson ?? new JsonObject();
        int k = Mercenary.LevelPoints(mer.lv, ewsx);
        mer.att = Mercenary.Share(merRole.foundation_att, Json.Int(json["att"]), k);
        mer.max_life = Mercenary.Share(merRole.foundation_life, Json.Int(json["life"]), k);
        mer.def = Mercenary.Share(merRole.foundation_def, Json.Int(json["def"]), k);
    }
}
