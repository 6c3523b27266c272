using System.Text.Json;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Account;

/// <summary>
/// The cloud copy of the permanent progress: eleven stored values, in a fixed order. Integer members
/// are JSON integers; the others hold the stored text as a JSON string.
/// </summary>
public static class CloudSnapshot
{
    static readonly (StoreKey key, bool isInt)[] Members =
    [
        (StoreKeys.masonry, true),
        (StoreKeys.plot, true),
        (StoreKeys.public_skill_num, true),
        (StoreKeys.publicSkill, false),
        (StoreKeys.Achievement, false),
        (StoreKeys.max_level_id, true),
        (StoreKeys.PayEquip, false),
        (StoreKeys.zbEquip, false),
        (StoreKeys.signIn, false),
        (StoreKeys.mercenary, false),
        (StoreKeys.inherit, false),
    ];

    /// <summary>The snapshot of the store as it is now, as compact JSON text.</summary>
    public static string Take()
    {
        var o = new JsonObject();
        foreach (var (key, isInt) in Members)
            o[key.Name] = isInt ? ((IntKey)key).Value : Text(key);
        return Json.Text(o);
    }

    static string Text(StoreKey k) => k switch
    {
        TextKey t => t.Value,
        JsonKey j => j.Text,
        _ => "",
    };

    /// <summary>
    /// Parses a snapshot and checks every member before anything is written: each is present (only
    /// "inherit" may be missing) with its type, and the members that hold stored objects hold what
    /// <see cref="IsReadable"/> accepts. Null when the text is not a usable snapshot. The log-in checks
    /// a downloaded snapshot with it, the automatic save the one it is about to upload, and the
    /// account server every snapshot it is sent, so none of them keeps what a log-in would refuse.
    /// </summary>
    public static JsonObject? Check(string reply)
    {
        if (Json.ParseObject(reply) is not { } o) return null;
        foreach (var (key, isInt) in Members)
        {
            var v = o[key.Name];
            if (v == null)
            {
                if (key == StoreKeys.inherit) continue;
                return null;
            }
            if (v is not JsonValue value) return null;
            if (isInt)
            {
                if (value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue<int>(out _)) return null;
                continue;
            }
            if (!value.TryGetValue<string>(out var text)) return null;
            if (key is JsonKey jsonKey && !IsReadable(jsonKey, text)) return null;
        }
        return o;
    }

    /// <summary>
    /// Whether a stored object's text is one the game can read: empty (it reads as absent), or an
    /// object's JSON text, whose members have the shape the game reads them with where that is fixed:
    /// public-skill levels and won inheritances are integers, achievement records are objects of
    /// integers (and a name). The same rule decides what the log-in accepts, what the server keeps and
    /// what start-up repairs.
    /// </summary>
    public static bool IsReadable(JsonKey key, string text)
    {
        if (text.Length == 0) return true;
        if (Json.ParseObject(text) is not { } o) return false;
        if (key == StoreKeys.publicSkill || key == StoreKeys.inherit) return o.All(m => IsInt(m.Value));
        if (key == StoreKeys.Achievement)
            return o.All(m => m.Value is JsonObject record && record.All(f => f.Key == "name" || IsInt(f.Value)));
        return true;
    }

    static bool IsInt(JsonNode? node)
    {
        try
        {
            Json.Int(node);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Writes a checked snapshot into the store, in the order the log-in gives them, and makes
    /// the account name the local identity.</summary>
    public static void Write(JsonObject s, string username)
    {
        StoreKeys.masonry.Value = Json.Int(s["masonry"]);
        StoreKeys.public_skill_num.Value = Json.Int(s["public_skill_num"]);
        StoreKeys.publicSkill.Text = Json.Str(s["publicSkill"]);
        StoreKeys.Achievement.Text = Json.Str(s["Achievement"]);
        StoreKeys.max_level_id.Value = Json.Int(s["max_level_id"]);
        StoreKeys.PayEquip.Text = Json.Str(s["PayEquip"]);
        StoreKeys.zbEquip.Text = Json.Str(s["zbEquip"]);
        StoreKeys.signIn.Value = Json.Str(s["signIn"]);
        StoreKeys.username.Value = username;
        StoreKeys.userPhone.Value = username;
        StoreKeys.plot.Value = Json.Int(s["plot"]);
        StoreKeys.mercenary.Text = Json.Str(s["mercenary"]);
        StoreKeys.inherit.Text = s["inherit"] is { } inherit ? Json.Str(inherit) : "{}";
    }
}
