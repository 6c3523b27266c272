using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>The character table, Role.json: heroes, mercenaries and the enemies of each kind, all by id.</summary>
public sealed class RoleData : TableData
{
    /// <summary>The heroes a run can start with, by hero id.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Heroes)]
    public IReadOnlyDictionary<string, HeroInfo> Heroes { get; internal set; } = new Dictionary<string, HeroInfo>();
    /// <summary>The mercenaries, by mercenary id.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Mercenaries)]
    public IReadOnlyDictionary<string, MercenaryInfo> Mercenaries { get; internal set; } = new Dictionary<string, MercenaryInfo>();
    /// <summary>The ordinary enemies, by enemy key 1-10 (or a scene's chosen key).</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Enemies)]
    public IReadOnlyDictionary<string, EnemyInfo> Enemies { get; internal set; } = new Dictionary<string, EnemyInfo>();
    /// <summary>The boss of an ordinary boss fight, under "1".</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Bosses)]
    public IReadOnlyDictionary<string, EnemyInfo> Bosses { get; internal set; } = new Dictionary<string, EnemyInfo>();
    /// <summary>The bosses ending every fifth stage and every 500th endless floor, by number.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.StageBosses)]
    public IReadOnlyDictionary<string, EnemyInfo> StageBosses { get; internal set; } = new Dictionary<string, EnemyInfo>();
    /// <summary>The bosses of the heroes' scenes, by hero id (or the scene's chosen boss).</summary>
    [JsonInclude, JsonPropertyName(RoleTable.SceneBosses)]
    public IReadOnlyDictionary<string, EnemyInfo> SceneBosses { get; internal set; } = new Dictionary<string, EnemyInfo>();

    /// <summary>The enemy list of a member name of the table ("enemy", "enemy_boss", ...); empty for another name.</summary>
    public IReadOnlyDictionary<string, EnemyInfo> EnemyGroup(string name) => name switch
    {
        RoleTable.Enemies => Enemies,
        RoleTable.Bosses => Bosses,
        RoleTable.StageBosses => StageBosses,
        RoleTable.SceneBosses => SceneBosses,
        _ => new Dictionary<string, EnemyInfo>(),
    };

    /// <summary>A hero by id; null when the table has none.</summary>
    public HeroInfo? Hero(string id) => Heroes.GetValueOrDefault(id);

    /// <summary>A mercenary by id; null when the table has none.</summary>
    public MercenaryInfo? Mercenary(string id) => Mercenaries.GetValueOrDefault(id);
}
