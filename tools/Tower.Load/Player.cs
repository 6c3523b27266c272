using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tower.Load;

/// <summary>
/// One client: an account and a device key of its own. It creates the account, then saves snapshots
/// one after another (and logs in again now and then) until told to stop, and remembers the last
/// snapshot the server acknowledged.
/// </summary>
internal sealed class Player
{
    public const string Password = "load-test-password";

    private readonly HttpClient _http;
    private readonly Uri _server;
    private readonly string _deviceKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
    private readonly string _forwardedFor;
    private readonly int _snapshotBytes;
    private int _sequence;

    public Player(HttpClient http, Uri server, string run, int index, string forwardedFor, int snapshotBytes)
    {
        _http = http;
        _server = server;
        Index = index;
        Name = $"load-{run}-{index}";
        _forwardedFor = forwardedFor;
        _snapshotBytes = snapshotBytes;
    }

    public int Index { get; }
    public string Name { get; }
    public Figures Creates { get; } = new();
    public Figures Saves { get; } = new();
    public Figures Loads { get; } = new();

    /// <summary>The last snapshot the server said it saved (or created the account with).</summary>
    public string? Acknowledged { get; private set; }

    /// <summary>A snapshot sent after <see cref="Acknowledged"/> whose answer never came or was not "1":
    /// it may or may not have been kept.</summary>
    public string? InDoubt { get; private set; }

    public string? Failure { get; private set; }

    public async Task<bool> CreateAsync(CancellationToken ct)
    {
        var snapshot = Snapshot();
        var (ok, body, ms) = await PostAsync("api/Approve/phonesave",
            [("username", "LOAD" + Index), ("usersave", snapshot), ("userphone", Name), ("password", Password)], ct);
        var made = ok && body == "1";
        Creates.Add(ms, made);
        if (made) Acknowledged = snapshot;
        else Failure ??= $"account not created ({Describe(ok, body)})";
        return made;
    }

    /// <summary>Saves (and logs in now and then) while <paramref name="mayGoOn"/>, asked once a request, allows.</summary>
    public async Task RunAsync(Func<bool> mayGoOn, Func<Task> pace, int loginEvery, CancellationToken ct)
    {
        var saves = 0;
        while (true)
        {
            await pace();
            if (!mayGoOn()) break;
            if (loginEvery > 0 && saves > 0 && saves % loginEvery == 0)
            {
                var (_, matches) = await LogInAsync(ct);
                if (!matches) return;
            }
            var snapshot = Snapshot();
            var (ok, body, ms) = await PostAsync("api/Approve/save",
                [("username", Name), ("usersave", snapshot), ("userphone", Name)], ct);
            var saved = ok && body == "1";
            Saves.Add(ms, saved);
            saves++;
            if (saved)
            {
                Acknowledged = snapshot;
                InDoubt = null;
            }
            else
            {
                InDoubt = snapshot;
                Failure ??= $"save refused ({Describe(ok, body)})";
            }
        }
    }

    /// <summary>Logs in with the password; the reply must be the last acknowledged snapshot (or the one in doubt).</summary>
    public async Task<(string? Body, bool Matches)> LogInAsync(CancellationToken ct)
    {
        var (ok, body, ms) = await PostAsync("api/Approve/load", [("username", Name), ("password", Password)], ct);
        var matches = ok && (body == Acknowledged || (InDoubt is not null && body == InDoubt));
        Loads.Add(ms, ok && body != "1");
        if (!ok || body == "1") Failure ??= $"log-in refused ({Describe(ok, body)})";
        return (ok ? body : null, matches);
    }

    /// <summary>Whose snapshot this is, and which of its saves.</summary>
    public static (string? Owner, int Sequence) Mark(string snapshot)
    {
        try
        {
            var signIn = JsonNode.Parse(snapshot)?["signIn"]?.GetValue<string>() ?? "";
            var parts = signIn.Split('|');
            return parts.Length >= 2 && int.TryParse(parts[1], out var n) ? (parts[0], n) : (null, -1);
        }
        catch (JsonException)
        {
            return (null, -1);
        }
    }

    /// <summary>A snapshot the game would send, marked with this client's name and a new sequence number
    /// (in the sign-in text, padded to the size asked for).</summary>
    private string Snapshot()
    {
        var sequence = ++_sequence;
        var mark = $"{Name}|{sequence}|";
        var snapshot = new JsonObject
        {
            ["masonry"] = sequence,
            ["plot"] = 0,
            ["public_skill_num"] = 0,
            ["publicSkill"] = "{}",
            ["Achievement"] = "{}",
            ["max_level_id"] = 1 + sequence % 30,
            ["PayEquip"] = "{}",
            ["zbEquip"] = "{}",
            ["signIn"] = mark,
            ["mercenary"] = "{}",
            ["inherit"] = "{}",
        };
        var size = snapshot.ToJsonString().Length;
        if (size < _snapshotBytes) snapshot["signIn"] = mark + new string('x', _snapshotBytes - size);
        return snapshot.ToJsonString();
    }

    private async Task<(bool Ok, string Body, double Milliseconds)> PostAsync(string path, (string Key, string Value)[] fields, CancellationToken ct)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_server, path))
            {
                Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))),
            };
            request.Headers.Add("X-Device-Key", _deviceKey);
            request.Headers.Add("X-Forwarded-For", _forwardedFor);
            using var response = await _http.SendAsync(request, ct);
            var body = await response.Content.ReadAsStringAsync(ct);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            return response.StatusCode == HttpStatusCode.OK ? (true, body, ms) : (false, $"HTTP {(int)response.StatusCode}", ms);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (false, e.GetType().Name + ": " + e.Message, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private static string Describe(bool ok, string body) => ok ? $"reply {(body.Length > 20 ? body[..20] + "..." : body)}" : body;
}
