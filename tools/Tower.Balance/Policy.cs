using System.Globalization;
using System.Text.Json.Nodes;
using Tower.Game.Content;

namespace Tower.Balance;

/// <summary>
/// How a simulated player plays a run, through the game's own controls and stored settings only:
/// <list type="bullet">
/// <item><c>Cast</c>: every active skill switched on for automatic casting (the stored "talentSystem"):
/// a skill casts whenever it is ready; one that asks for a threshold casts when the hero's life is under
/// 75 % (heals, shields) or his energy over 25 %.</item>
/// <item><c>Potion</c>: the run menu's automatic potion at that threshold index (0..3 = 25, 50, 75, 100 %
/// of life), or -1 for no automatic potion and none drunk by hand.</item>
/// <item><c>Events</c>: "auto" resolves floor events through the run menu's automatic events; "accept"
/// and "decline" answer each dialog that asks (yes or no).</item>
/// <item><c>Talents</c>: talent levels bought with the run's gold whenever it pays for one (<see cref="TalentPolicy"/>).</item>
/// <item><c>Town</c>: "skip" skips towns (the run menu's switch); "potions" visits them and buys
/// permanent potions (attack, defence, life in turn) while the gold stays over <see cref="TownReserve"/>
/// after the purchase, then leaves; no buying rule applies, it leaves at once.</item>
/// </list>
/// <item><c>Home</c>: "equip" buys one found item at the end of a run and wears it at home
/// (<see cref="HomeEquipPolicy"/>); "skills" declines the offer. Either way the diamonds left go to
/// public skills between runs (<see cref="HomeProgression"/>).</item>
/// A revival offered for a video is always declined.
/// </summary>
public sealed record Policy(string Name, bool Cast, int Potion, string Events, bool Talents, string Town, string Home)
{
    public const int TownReserve = 300;

    public static readonly Policy Careful = new("careful", true, 1, "accept", true, "potions", "equip");
    public static readonly Policy Idle = new("idle", false, -1, "auto", false, "skip", "skills");

    /// <summary>The automatic switches alone: casting and potions on, events automatic, towns skipped,
    /// nothing bought in the run nor any home item; the diamonds still go to public skills.</summary>
    public static readonly Policy Switches = new("switches", true, 1, "auto", false, "skip", "skills");

    /// <summary>The policies of the report's fresh runs.</summary>
    public static IReadOnlyList<Policy> All { get; } = [Careful, Idle];

    /// <summary>Every policy a job may name.</summary>
    public static IReadOnlyList<Policy> Known { get; } = [Careful, Idle, Switches];

    public static Policy Named(string name) =>
        Known.FirstOrDefault(p => p.Name == name) ?? throw new ArgumentException($"no player policy \"{name}\" (known: {string.Join(", ", Known.Select(p => p.Name))})");

    /// <summary>The run menu's settings as this policy keeps them, in the stored "system" form.</summary>
    public string SystemSetting()
    {
        var medicament = new JsonObject { ["num"] = Math.Max(0, Potion), ["isopen"] = Potion >= 0 ? 1 : 0 };
        var equip = new JsonObject { ["num"] = 0, ["isopen"] = 0 };
        return new JsonObject
        {
            ["medicament"] = medicament.ToJsonString(),
            ["equip"] = equip.ToJsonString(),
            ["shop"] = Town == "skip" ? 1 : 0,
            ["event"] = Events == "auto" ? 1 : 0,
            ["suspend"] = 0,
        }.ToJsonString();
    }

    /// <summary>The automatic casting settings for every active skill of the skill table: all on when
    /// the policy casts, all off otherwise.</summary>
    public string CastingSetting(TalentData? talents)
    {
        var settings = new JsonObject();
        if (talents == null) return "{}";
        foreach (var (_, skills) in talents.Skills)
        {
            foreach (var (id, skill) in skills)
            {
                if (settings.ContainsKey(id)) continue;
                if (skill.AutoCast is not { } kind) continue;
                // life under 75 % (index 2) for kind 1, energy over 25 % (index 0) for kind 2
                settings[id] = new JsonObject { ["automatic"] = Cast ? 1 : 0, ["automatic_num"] = kind == 1 ? 2 : 0 };
            }
        }
        return settings.ToJsonString();
    }

    public override string ToString() => Name;

    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
