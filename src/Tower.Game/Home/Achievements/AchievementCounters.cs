using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Saving;

namespace Tower.Game.Home.Achievements;

/// <summary>The stored achievement counters: one record per achievement, each with a "num" counter.</summary>
public static class AchievementCounters
{
    /// <summary>The counters of a fresh identity.</summary>
    public static JsonObject Initial() => new()
    {
        ["level_num"] = Entry(0, 0, 1000, 100, "累计通过A层"),
        ["max_level_num"] = Entry(0, 0, 100, 150, "最大通过A层"),
        ["money"] = Entry(0, 0, 20000, 100, "累计获得A金币"),
        ["masonry"] = Entry(0, 0, 5000, 100, "累计获得A砖石"),
        ["level"] = Entry(1, 1, 1, 500, "通过关卡A"),
    };

    static JsonObject Entry(int num, int receiveNum, int receive, int receiveMasonry, string name) => new()
    {
        ["num"] = num,
        ["receive_num"] = receiveNum,
        ["receive"] = receive,
        ["receive_masonry"] = receiveMasonry,
        ["name"] = name,
    };

    /// <summary>The stored counters; a missing or empty record is the initial one. A record that does
    /// not parse abandons the action, as every unreadable stored object does.</summary>
    public static JsonObject Read()
    {
        if (StoreKeys.Achievements.Text.Length == 0) return Initial();
        return StoreKeys.Achievements.Read();
    }

    /// <summary>Writes the initial record when none is stored.</summary>
    public static void EnsureStored()
    {
        if (StoreKeys.Achievements.Text.Length == 0) StoreKeys.Achievements.Write(Initial());
    }

    /// <summary>A counter; a missing member counts as 0.</summary>
    public static int Counter(JsonObject counters, string achievement) => counters[achievement]?["num"] is { } n ? Json.Int(n) : 0;

    /// <summary>Sets a counter, creating its record when it is missing.</summary>
    public static void SetCounter(JsonObject counters, string achievement, int value)
    {
        if (counters[achievement] is not JsonObject rec)
        {
            rec = Initial()[achievement] is JsonObject init ? (JsonObject)init.DeepClone() : new JsonObject();
            counters[achievement] = rec;
        }
        rec["num"] = value;
    }

    public static void Add(JsonObject counters, string achievement, int amount) => SetCounter(counters, achievement, Counter(counters, achievement) + amount);
}
