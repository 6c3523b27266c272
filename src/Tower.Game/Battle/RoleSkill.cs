using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;

namespace Tower.Game.Battle;

/// <summary>
/// One active skill in the hero's skill bar ("Bottom/BottomSkill/Skill" + id): the skill record it
/// casts, its level, its cooldown overlay and label, its cost badge and its automatic-casting settings.
/// Slots are made by the talent rules when a skill is learned.
/// </summary>
public sealed class RoleSkill : Component
{
    /// <summary>The skill record, shared with the loaded talent table.</summary>
    public JsonObject? skill;
    public string id = "";
    /// <summary>1 for a newly learned skill, the stored level for a resumed run; +1 per learning again.</summary>
    public int level = 1;
    public Role? role;
    public Enemy? enemy;
    /// <summary>The cooldown overlay: 0 ready, 1 just cast.</summary>
    public Node? timage;
    /// <summary>The remaining seconds.</summary>
    public Node? damageText;
    /// <summary>The status icon template.</summary>
    public Template? negative_buff;
    /// <summary>1 = casts by itself.</summary>
    public int automatic;
    /// <summary>The automatic threshold choice, 0 to 3.</summary>
    public int automatic_num;
    /// <summary>The status this slot made last, while it lasts.</summary>
    public object? negbuff;
    /// <summary>1 = the next cast is free.</summary>
    public int ismain;

    /// <summary>The energy cost label, "Num/Neng".</summary>
    public LabelPart? CostLabel { get; private set; }

    public override void Awake()
    {
        timage ??= Node.Find("LoadImg");
        damageText ??= Node.Find("TimeText");
        negative_buff ??= Runtime.Layouts.Get("Att/Buff");
        CostLabel = Node.Find("Num/Neng")?.Label;
    }

    /// <summary>The energy a cast costs.</summary>
    public int Consume => Json.Int(skill?["consume"]);
}
