using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>One hero's talent plan in Talent.json's "skill_num": "0" lists the skills a run starts with,
/// every other member (a talent level) names the one skill it teaches.</summary>
[JsonConverter(typeof(TalentPlanReader))]
public sealed class TalentPlan
{
    /// <summary>The skills a run starts with (member "0").</summary>
    public IReadOnlyList<string> First { get; init; } = [];
    /// <summary>Talent level (as the file writes it) → skill id, in the file's order.</summary>
    public IReadOnlyDictionary<string, string> Levels { get; init; } = new Dictionary<string, string>();

    /// <summary>Whether the file gives the plan its member "0".</summary>
    public bool HasFirst { get; init; }

    /// <summary>How many members the plan has in the file ("0" and the talent levels): the skill shop
    /// draws one of them.</summary>
    public int MemberCount => Levels.Count + (HasFirst ? 1 : 0);

    /// <summary>The skill a talent level teaches; "" when it teaches none.</summary>
    public string At(int level) => Levels.GetValueOrDefault(level.ToString(System.Globalization.CultureInfo.InvariantCulture), "");
}
