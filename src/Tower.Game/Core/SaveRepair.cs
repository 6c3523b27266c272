using Tower.Engine.Data;
using Tower.Game.Account;
using Tower.Game.Core.Saved;

namespace Tower.Game.Core;

/// <summary>
/// Keeps a damaged permanent value from blocking the game. At start-up every stored object of the
/// permanent progress is read; one the game cannot read (not an object's JSON text, or not of the
/// shape <see cref="CloudSnapshot.IsReadable"/> asks) is removed (so it reads as its absent value),
/// logged, and named to the player once. The automatic save then leaves the
/// cloud copy alone until the player has played on (started a run) or logged in, so the good copy
/// on the account is not replaced by the reset one at the next start.
/// </summary>
public static class SaveRepair
{
    /// <summary>The permanent stored objects, with the name the player knows each by.</summary>
    static readonly (JsonKey key, string shown)[] permanent =
    [
        (StoreKeys.publicSkill, "公共技能"),
        (StoreKeys.Achievement, "成就记录"),
        (StoreKeys.PayEquip, "家园装备"),
        (StoreKeys.zbEquip, "已穿戴的家园装备"),
        (StoreKeys.mercenary, "佣兵"),
        (StoreKeys.inherit, "传承"),
        (StoreKeys.talentSystem, "自动施法设置"),
    ];

    /// <summary>
    /// Repairs what cannot be read and returns the message naming it, or null when everything reads.
    /// </summary>
    public static string? Run(Action<string> log)
    {
        var damaged = new List<string>();
        foreach (var (key, shown) in permanent)
        {
            var text = key.Text;
            if (key == StoreKeys.talentSystem ? text.Length == 0 || Json.ParseObject(text) != null : CloudSnapshot.IsReadable(key, text))
                continue;
            var start = text.Length <= 40 ? text : text[..40] + "...";
            log($"stored \"{key.Name}\" cannot be read ({text.Length} characters: {start}); it reads as its absent value from now on, and the cloud copy is kept until a run is started");
            key.Delete();
            damaged.Add(shown);
        }
        if (damaged.Count == 0) return null;
        StoreKeys.cloud_hold.Value = 1;
        return $"存档中的{string.Join("、", damaged)}已损坏，已按初始状态读取；云存档暂不覆盖";
    }

    /// <summary>Whether the automatic save is holding back, after a repair, until the player plays on.</summary>
    public static bool HoldsCloudCopy => StoreKeys.cloud_hold.Value == 1;

    /// <summary>The player has played on (or taken the cloud copy back): uploads may go on again.</summary>
    public static void Release()
    {
        if (StoreKeys.cloud_hold.Exists) StoreKeys.cloud_hold.Delete();
    }
}
