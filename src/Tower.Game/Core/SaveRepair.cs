using Tower.Engine.Storage;
using Tower.Game.Account;
using Tower.Game.Core.Saved;

namespace Tower.Game.Core;

/// <summary>
/// Keeps a damaged permanent value from blocking the game or from being uploaded over a good cloud
/// copy. At start-up every stored value of the permanent progress is read; one the game cannot read
/// (kept as the wrong type, an integer out of range, a stored object that is not one or not of the
/// shape <see cref="CloudSnapshot.IsReadable"/> asks) is removed, so it reads as its absent value,
/// logged, and named to the player once. The automatic save then leaves the cloud copy alone until
/// the player has played on (started a run) or logged in, so the good copy on the account is not
/// replaced by the reset one at the next start.
/// </summary>
public static class SaveRepair
{
    /// <summary>The permanent stored values, with the name the player knows each by.</summary>
    static readonly (StoreKey key, string shown)[] Permanent =
    [
        (StoreKeys.masonry, "钻石"),
        (StoreKeys.plot, "剧情进度"),
        (StoreKeys.public_skill_num, "公共技能等级"),
        (StoreKeys.publicSkill, "公共技能"),
        (StoreKeys.Achievement, "成就记录"),
        (StoreKeys.max_level_id, "已开放的关卡"),
        (StoreKeys.PayEquip, "家园装备"),
        (StoreKeys.zbEquip, "已穿戴的家园装备"),
        (StoreKeys.signIn, "签到记录"),
        (StoreKeys.mercenary, "佣兵"),
        (StoreKeys.inherit, "传承"),
        (StoreKeys.talentSystem, "自动施法设置"),
    ];

    /// <summary>
    /// Repairs what cannot be read and returns the message naming it, or null when everything reads.
    /// </summary>
    public static string? Run(IStore store, Action<string> log)
    {
        var damaged = new List<string>();
        foreach (var (key, shown) in Permanent)
        {
            if (Problem(store, key) is not { } problem) continue;
            log($"stored \"{key.Name}\" cannot be read ({problem}); it reads as its absent value from now on, and the cloud copy is kept until a run is started");
            key.Delete();
            // no stage open would leave nothing to play: a fresh identity's first stage is the absent value here
            if (key == StoreKeys.max_level_id) StoreKeys.max_level_id.Value = 1;
            damaged.Add(shown);
        }
        if (damaged.Count == 0) return null;
        StoreKeys.cloud_hold.Value = 1;
        return $"存档中的{string.Join("、", damaged)}已损坏，已按初始状态读取；云存档暂不覆盖";
    }

    /// <summary>What is wrong with the stored value, or null when it reads (or is absent).</summary>
    static string? Problem(IStore store, StoreKey key)
    {
        if (store.KindOf(key.Name) is not { } kind) return null;
        if (kind != key.Kind) return $"kept as {kind}, not {key.Kind}";
        switch (key)
        {
            case IntKey:
                var value = store.GetInt(key.Name);
                if (value is < int.MinValue or > int.MaxValue) return $"{value} is out of range";
                if (key == StoreKeys.max_level_id && value < 1) return $"{value} opens no stage";
                return null;
            case JsonKey json:
                var text = store.GetString(key.Name);
                bool readable = json == StoreKeys.talentSystem
                    ? text.Length == 0 || Tower.Engine.Data.Json.ParseObject(text) != null
                    : CloudSnapshot.IsReadable(json, text);
                return readable ? null : $"{text.Length} characters: {(text.Length <= 40 ? text : text[..40] + "...")}";
            default:
                return null;
        }
    }

    /// <summary>Whether the automatic save is holding back, after a repair, until the player plays on.</summary>
    public static bool HoldsCloudCopy => StoreKeys.cloud_hold.Value == 1;

    /// <summary>The player has played on (or taken the cloud copy back): uploads may go on again.</summary>
    public static void Release()
    {
        if (StoreKeys.cloud_hold.Exists) StoreKeys.cloud_hold.Delete();
    }
}
