using Tower.Engine.Data;
using Tower.Engine.Net;
using Tower.Game.Home.Achievements;

namespace Tower.Desktop.Monkey;

/// <summary>
/// The account service the monkey's game talks to: in memory, answering as the account server does
/// ("/api/Approve/phonesave" "1" created or "2" taken, "/api/Approve/load" "1" or the snapshot,
/// "/api/Approve/save" "1", "/api/Approve/copy" the account's snapshot; names and passwords it would refuse fail as a refused request), after a
/// delay counted in game time, sometimes long, and now and then with a connection failure. It outlives
/// the game's restarts, as a server would. It notes the diamonds of every snapshot a log-in hands out,
/// so a fall of the diamonds to one of them reads as the log-in it is.
/// </summary>
internal sealed class MonkeyAccounts : IFormPoster
{
    const int MaxName = 32, MaxPassword = 64;
    /// <summary>An account made on "another computer", with progress of its own, for the monkey to log in to.</summary>
    public const string KnownName = "塔主", KnownPassword = "monkey";

    readonly Random _random;

    public MonkeyAccounts(Random random)
    {
        this._random = random;
        _accounts[KnownName] = new Account(KnownPassword, Json.Text(new System.Text.Json.Nodes.JsonObject
        {
            ["masonry"] = 250,
            ["plot"] = 1,
            ["public_skill_num"] = 0,
            ["publicSkill"] = "{}",
            ["Achievement"] = Json.Text(AchievementCounters.Initial()),
            ["max_level_id"] = 3,
            ["PayEquip"] = "{}",
            ["zbEquip"] = "{}",
            ["signIn"] = "",
            ["mercenary"] = "{}",
            ["inherit"] = "{}",
        }));
    }

    sealed record Account(string Password, string Snapshot);

    readonly Dictionary<string, Account> _accounts = new(StringComparer.Ordinal);
    readonly List<(double due, TaskCompletionSource<FormReply> reply, FormReply answer)> _pending = new();
    readonly HashSet<Task> _owned = new();
    readonly HashSet<long> _servedDiamonds = new();
    double _now;

    public int Requests { get; private set; }
    public int Created { get; private set; }
    /// <summary>Log-ins answered with the account's snapshot.</summary>
    public int LogIns { get; private set; }

    /// <summary>The diamonds of the snapshots log-ins were answered with.</summary>
    public bool Served(long diamonds) => _servedDiamonds.Contains(diamonds);

    /// <summary>A task that is one of this service's replies (the monkey does not wait for those).</summary>
    public bool Owns(Task t) => _owned.Contains(t);

    public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        Requests++;
        string F(string name) => fields.FirstOrDefault(f => f.Key == name).Value ?? "";
        FormReply answer = _random.Next(100) < 5 ? FormReply.Failure() : path switch
        {
            "/api/Approve/phonesave" => Create(F("userphone"), F("password"), F("usersave")),
            "/api/Approve/load" => Load(F("username"), F("password")),
            "/api/Approve/save" => Save(F("userphone"), F("usersave")),
            "/api/Approve/copy" => _accounts.TryGetValue(F("userphone"), out var a) ? new FormReply(false, a.Snapshot, 200) : FormReply.Failure(403),
            _ => FormReply.Failure(404),
        };
        int d = _random.Next(100);
        double delay = d < 60 ? _random.NextDouble() * 0.5 : d < 95 ? 0.5 + _random.NextDouble() * 2.5 : 8;
        var reply = new TaskCompletionSource<FormReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        _owned.Add(reply.Task);
        _pending.Add((_now + delay, reply, answer));
        return reply.Task;
    }

    /// <summary>Game time moves on: the replies that are due arrive.</summary>
    public void Tick(double gameTime)
    {
        _now = gameTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].due > _now) continue;
            _pending[i].reply.TrySetResult(_pending[i].answer);
            _owned.Remove(_pending[i].reply.Task);
            _pending.RemoveAt(i--);
        }
    }

    static bool Valid(string name, string password) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= MaxName && password.Length > 0 && password.Length <= MaxPassword;

    FormReply Create(string name, string password, string snapshot)
    {
        if (!Valid(name, password)) return FormReply.Failure(400);
        if (_accounts.ContainsKey(name)) return new FormReply(false, "2", 200);
        _accounts[name] = new Account(password, snapshot);
        Created++;
        return new FormReply(false, "1", 200);
    }

    FormReply Load(string name, string password)
    {
        if (!Valid(name, password)) return FormReply.Failure(400);
        if (!_accounts.TryGetValue(name, out var a) || a.Password != password) return new FormReply(false, "1", 200);
        try
        {
            if (Json.ParseObject(a.Snapshot) is { } snapshot) _servedDiamonds.Add(Json.Long(snapshot["masonry"]));
        }
        catch (Exception e) when (e is FormatException or OverflowException) { /* the game itself judges what it gets */ }
        LogIns++;
        return new FormReply(false, a.Snapshot, 200);
    }

    FormReply Save(string name, string snapshot)
    {
        if (!_accounts.TryGetValue(name, out var a)) return FormReply.Failure(403);
        _accounts[name] = a with { Snapshot = snapshot };
        return new FormReply(false, "1", 200);
    }
}
