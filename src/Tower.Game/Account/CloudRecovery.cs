using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Saving;

namespace Tower.Game.Account;

/// <summary>
/// The permanent values start-up reset for damage, taken back from the account's cloud copy, so a
/// damaged save costs no diamond and no item the account holds. The keys wait in "cloud_recover" (on
/// this computer only) until the automatic save has the cloud copy; until then nothing is uploaded.
/// What the player holds here is kept too: each value taken back is the cloud's joined with the local
/// one, which the reset left with its sound records or started again from its absent value (diamonds
/// added, counts and levels the higher, the records of both).
/// </summary>
public static class CloudRecovery
{
    /// <summary>Reset values are waiting for the cloud copy.</summary>
    public static bool Pending => StoreKeys.ValuesToRecover.Value.Length > 0;

    /// <summary>The keys waiting, by name.</summary>
    static List<string> Waiting() => StoreKeys.ValuesToRecover.Value.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>Keys reset for damage now wait for the cloud copy too.</summary>
    public static void Note(IEnumerable<StoreKey> keys)
    {
        var waiting = Waiting();
        foreach (var key in keys)
            if (!waiting.Contains(key.Name)) waiting.Add(key.Name);
        StoreKeys.ValuesToRecover.Value = string.Join(",", waiting);
    }

    /// <summary>Nothing waits any more: the local progress was replaced by the cloud copy (a log-in),
    /// made the copy of a new account, or there is no copy to take from.</summary>
    public static void Forget()
    {
        if (StoreKeys.ValuesToRecover.Exists) StoreKeys.ValuesToRecover.Delete();
    }

    /// <summary>
    /// Takes every waiting key back from the cloud copy <paramref name="cloud"/> (the parsed snapshot
    /// of the account): a member that holds a value the game can hold is joined with the local value;
    /// one that does not is left, and the reset stands. Nothing waits afterwards. Returns the names the
    /// player knows the values taken back by.
    /// </summary>
    public static List<string> TakeBack(JsonObject cloud, Action<string> log)
    {
        var taken = new List<string>();
        foreach (var name in Waiting())
        {
            if (CloudSnapshot.Keys.FirstOrDefault(k => k.Name == name) is not { } key) continue;
            if (CloudSnapshot.MemberProblem(cloud, key) is { } problem)
            {
                log($"stored \"{name}\" is not taken back: the cloud copy's is no good either ({problem})");
                continue;
            }
            try { Join(key, cloud[name]!); }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
            {
                // what was gained here since the reset cannot be read: the account's value alone
                log($"stored \"{name}\" cannot be joined with the cloud copy's ({e.Message}); the cloud copy's is taken");
                Write(key, cloud[name]!);
            }
            log($"stored \"{name}\" was taken back from the cloud copy");
            taken.Add(SaveRepair.Shown(key));
        }
        Forget();
        return taken;
    }

    static void Write(StoreKey key, JsonNode cloud)
    {
        switch (key)
        {
            case IntKey number: number.Value = Json.Int(cloud); break;
            case TextKey text: text.Value = Json.Str(cloud); break;
            case JsonKey json: json.Text = Json.Str(cloud); break;
        }
    }

    /// <summary>The cloud's value joined with the local one.</summary>
    static void Join(StoreKey key, JsonNode cloud)
    {
        switch (key)
        {
            case IntKey number:
                long there = Json.Long(cloud), here = number.Value;
                // the diamonds counted again from 0 since the reset are the player's on top of the account's
                long joined = number == StoreKeys.Diamonds ? there + Math.Max(here, 0) : Math.Max(there, here);
                number.Value = (int)Math.Min(joined, int.MaxValue);
                break;
            case TextKey text:
                if (text.Value.Length == 0) text.Value = Json.Str(cloud);
                break;
            case JsonKey json:
                var theirs = Json.ParseObject(Json.Str(cloud)) ?? new JsonObject();
                var mine = json.TryRead() ?? new JsonObject();
                json.Write(json == StoreKeys.HomeCollection || json == StoreKeys.HomeWornSet ? Items(theirs, mine) : Members(json, theirs, mine));
                break;
        }
    }

    /// <summary>Home items: the account's, under their names and in their order, then each one here
    /// the account does not hold (kept at the reset, or gained since) under the next free number, so
    /// the damaged items come back and none is lost.</summary>
    static JsonObject Items(JsonObject theirs, JsonObject mine)
    {
        var all = (JsonObject)theirs.DeepClone();
        var unmatched = theirs.Select(m => Json.Text(m.Value)).ToList();
        int next = all.Count;
        foreach (var (_, item) in mine)
        {
            if (unmatched.Remove(Json.Text(item))) continue;
            while (all.ContainsKey(next.ToString())) next++;
            all[next.ToString()] = item?.DeepClone();
        }
        return all;
    }

    /// <summary>Records by id: every id of either; for an id of both, the higher level (public skills,
    /// inheritances), the record further on (a mercenary's level and experience), or each counter the
    /// higher (an achievement).</summary>
    static JsonObject Members(JsonKey key, JsonObject theirs, JsonObject mine)
    {
        var all = (JsonObject)theirs.DeepClone();
        foreach (var (id, value) in mine)
        {
            if (all[id] is not { } there || value is null) { all[id] = value?.DeepClone(); continue; }
            if (key == StoreKeys.OwnedMercenaries)
            {
                if (Further(value, there)) all[id] = value.DeepClone();
            }
            else if (value is JsonObject counters && there is JsonObject record)
            {
                foreach (var (field, v) in counters)
                    if (field != "name" && (record[field] is null || Json.Long(v) > Json.Long(record[field]))) record[field] = v?.DeepClone();
            }
            else if (Json.Long(value) > Json.Long(there)) all[id] = value.DeepClone();
        }
        return all;
    }

    static bool Further(JsonNode mine, JsonNode theirs) =>
        (Json.Long(mine["lv"]), Json.Long(mine["exp"])).CompareTo((Json.Long(theirs["lv"]), Json.Long(theirs["exp"]))) > 0;
}
