using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game.Home.Achievements;
using Tower.Game.Saving;

namespace Tower.Game.Account;

/// <summary>
/// Maintenance of the local save, for support and testing: reachable only from the command line
/// (--maintenance), never from a panel of the game.
/// </summary>
public static class Maintenance
{
    /// <summary>Opens every stage and resets the public skills (without refund) and the achievements,
    /// all four values together or none of them: true when they reached the save (the store's commit
    /// error says why not). The store is the one of the game running on this thread.</summary>
    public static bool OpenAllStages()
    {
        var store = GameRuntime.Current?.Store ?? throw new InvalidOperationException("no game is running");
        bool committed;
        store.BeginBatch();
        try
        {
            StoreKeys.HighestOpenStage.Value = 30;
            StoreKeys.PublicSkillLevelsBought.Value = 0;
            StoreKeys.PublicSkillLevels.Text = "{}";
            StoreKeys.Achievements.Write(Record((0, 1000, 100), (0, 200, 300), (0, 20000, 100), (0, 5000, 100), (1, 1, 500)));
        }
        finally { committed = store.EndBatch(); }
        return committed;
    }

    /// <summary>
    /// Resets this device: every key is deleted and "plot" 0 stored, so the next start is a new install.
    /// Only this computer is touched: nothing is sent, so the account's cloud copy stays as it was.
    /// The deletion and the new "plot" land together: a kill or a full disk never leaves a save with
    /// neither. Gives the fresh achievement record the reset would show; returns whether the reset
    /// reached the save.
    /// </summary>
    public static bool ResetDevice(IStore store, out string fresh)
    {
        fresh = Json.Text(Record((0, 1000, 300), (0, 200, 300), (0, 20000, 300), (0, 5000, 300), (1, 1, 500)));
        bool committed;
        store.BeginBatch();
        try
        {
            store.DeleteAll();
            store.SetInt(StoreKeys.StoryProgress.Name, 0);
        }
        finally { committed = store.EndBatch(); }
        return committed;
    }

    static JsonObject Record(params (int num, int receive, int masonry)[] rows)
    {
        var initial = AchievementCounters.Initial();
        string[] names = ["level_num", "max_level_num", "money", "masonry", "level"];
        var o = new JsonObject();
        for (int i = 0; i < names.Length; i++)
        {
            var rec = (JsonObject)initial[names[i]]!.DeepClone();
            rec["num"] = rows[i].num;
            rec["receive_num"] = names[i] == "level" ? 1 : 0;
            rec["receive"] = rows[i].receive;
            rec["receive_masonry"] = rows[i].masonry;
            o[names[i]] = rec;
        }
        return o;
    }
}
