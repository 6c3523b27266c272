using Tower.Game.Tests.Support;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Storage;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Content;
using Tower.Game.Run.Events;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>
/// The skill bed (a hero of attack 100, defence 40 and 1000 life, an enemy of no defence) with units of
/// made-up mercenary templates in the hero's row. A unit of <see cref="Template"/> at level 1 has the
/// hero's numbers: attack 100, defence 40, 1000 life.
/// </summary>
public sealed class MercenaryBed
{
    public required SkillBed Bed { get; init; }
    public Hero Role => Bed.Role;
    public Enemy Enemy => Bed.Enemy;
    public GameScreen Data => Bed.Data;
    public MemoryStore Store => Bed.Store;

    public static MercenaryBed Make(int hero = 3, Action<MemoryStore>? prepare = null) => new() { Bed = SkillBed.Make(hero, prepare) };

    /// <summary>A template with the hero's numbers, no chances and no skills; the extra members (JSON,
    /// starting with a comma) replace or add to it.</summary>
    public static JsonObject Template(int id, int type = 2, string extra = "")
    {
        var t = JsonNode.Parse($$"""
            {"id":{{id}},"type":{{type}},"name":"试兵{{id}}","career":"测试","describe":"测试用的佣兵","img":"tieshan","detail_img":"tieshan_portrait",
             "att":100,"def":100,"life":100,"percentage_att":0,"percentage_def":0,"block":0,"dodge":0,"restore_percentage":0,
             "spe":1000,"time_all":0,"skill":[]}
            """)!.AsObject();
        if (extra.Length > 0)
            foreach (var (k, v) in JsonNode.Parse("{" + extra.TrimStart(',') + "}")!.AsObject().ToList())
                t[k] = v?.DeepClone();
        return t;
    }

    /// <summary>Puts a made-up template into the loaded Role table, so the rules that look ids up find it.</summary>
    public MercenaryInfo Put(JsonObject template)
    {
        string id = Json.Str(template["id"]);
        Data.CharacterTable = Data.CharacterTable!.Edited(r => r["mercenary"]![id] = template.DeepClone());
        return Data.CharacterTable.Mercenary(id)!;
    }

    /// <summary>Puts a made-up mercenary skill into the loaded Talent table.</summary>
    public JsonObject Skill(string id, string json)
    {
        var record = JsonNode.Parse(json)!.AsObject();
        record["id"] = int.Parse(id);
        Data.TalentTable = Data.TalentTable!.Edited(r => r["mercenarySkill"]![id] = record);
        return Data.TalentTable.MercenarySkills[id].RunRecord;
    }

    /// <summary>A unit of the template at the level, in the row.</summary>
    public Mercenary Unit(JsonObject template, int lv = 1, int ewsx = 0) =>
        Unit(System.Text.Json.JsonSerializer.Deserialize(Json.Text(template), TablesContext.Default.MercenaryInfo)!, lv, ewsx);

    /// <summary>A unit of a template of the table at the level, in the row.</summary>
    public Mercenary Unit(MercenaryInfo template, int lv = 1, int ewsx = 0) =>
        OnScreen.Get<FloorEvents>()!.CreateMercenary(template, lv, ewsx) ?? throw new InvalidOperationException("no unit made");

    public List<Mercenary> Row => Role.Mercenaries().ToList();

    /// <summary>The enemy stands still: no hit on the units or the hero.</summary>
    public void Freeze() => Enemy.Stunned = 1;
}
