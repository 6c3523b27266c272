using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Core.Saved;

namespace Tower.Game.Core;

/// <summary>The stored achievement counters: one record per achievement, each with a "num" counter.</summary>
public static class AchievementRecord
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
        if (StoreKeys.Achievement.Text.Length == 0) return Initial();
        return StoreKeys.Achievement.Read();
    }

    /// <summary>Writes the initial record when none is stored.</summary>
    public static void EnsureStored()
    {
        if (StoreKeys.Achievement.Text.Length == 0) StoreKeys.Achievement.Write(Initial());
    }

    /// <summary>A counter; a missing member counts as 0.</summary>
    public static int Num(JsonObject a, string member) => a[member]?["num"] is { } n ? Json.Int(n) : 0;

    /// <summary>Sets a counter, creating its record when it is missing.</summary>
    public static void SetNum(JsonObject a, string member, int value)
    {
        if (a[member] is not JsonObject rec)
        {
            rec = Initial()[member] is JsonObject init ? (JsonObject)init.DeepClone() : new JsonObject();
            a[member] = rec;
        }
        rec["num"] = value;
    }

    public static void Add(JsonObject a, string member, int n) => SetNum(a, member, Num(a, member) + n);
}
