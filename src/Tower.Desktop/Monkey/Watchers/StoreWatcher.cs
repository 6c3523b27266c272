using System.Globalization;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game.Saving;

namespace Tower.Desktop.Monkey.Watchers;

/// <summary>
/// The save's rules, checked after every frame (the frame is what the store commits): every commit
/// reaches the disk; "ispay" is 1 or
/// 2 once written; every JSON key holds a JSON object (and the JSON texts inside the run-menu switches
/// and the equipment containers parse too) and is never dropped once written; the diamonds never
/// fall except in a frame that answers a tap (a purchase) or to the diamonds of a downloaded snapshot
/// (a log-in); a run's floor never falls while the run goes on; a run that ends pays its run diamonds
/// once; and no shown readout (the hero's and the enemy's life, energy) is negative.
/// </summary>
internal sealed class StoreWatcher(Findings findings, Func<long, bool> servedDiamonds) : IWatcher
{
    public const string Kind = "store";
    const string Ispay = "ispay", Masonry = "masonry", Floor = "level_num", RunDiamonds = "user_masonry";

    static readonly JsonKey[] JsonKeys = StoreKeys.All.Values.OfType<JsonKey>().ToArray();
    /// <summary>Keys whose members are JSON texts themselves.</summary>
    static readonly HashSet<string> Nested = ["system", "gridEquip", "equip", "zbEquip", "PayEquip"];

    readonly Dictionary<string, string> _checkedText = new(StringComparer.Ordinal);
    readonly HashSet<string> _written = new(StringComparer.Ordinal);
    List<Node> _readouts = new();
    readonly HashSet<Node> _negativeShown = new();
    bool _first = true;
    long _ispay, _masonry, _floor, _runDiamonds;

    public void Attach(GameRuntime runtime)
    {
        _readouts = new List<Node>();
        _negativeShown.Clear();
    }

    public void AfterFrame(FrameFacts f)
    {
        var s = f.Store;
        // the frame's writes are committed as it ends: a commit that failed left them off the disk
        if (f.Runtime.StoreError is { } error) findings.Report(Kind, "the save could not be written", error);
        CheckJson(s, f.Sample);

        long nowIspay = s.GetInt(Ispay), nowMasonry = s.GetInt(Masonry), nowFloor = s.GetInt(Floor), nowRun = s.GetInt(RunDiamonds);
        if (s.HasKey(Ispay) && nowIspay is not (1 or 2))
            findings.Report(Kind, $"stored \"ispay\" is {nowIspay}; a run is 1 (under way) or 2 (none)");
        if (!_first)
        {
            if (nowMasonry < _masonry && !f.Tapped && !servedDiamonds(nowMasonry))
                findings.Report(Kind, "the diamonds fell without a purchase",
                    $"\"masonry\" went from {_masonry} to {nowMasonry} in a frame without a tap or a log-in");
            if (_ispay == 1 && nowIspay == 1 && nowFloor < _floor)
                findings.Report(Kind, "the floor fell while the run went on", $"\"level_num\" went from {_floor} to {nowFloor}");
            if (_ispay == 1 && nowIspay == 2 && nowMasonry - _masonry != _runDiamonds)
                findings.Report(Kind, "a run ended without paying its run diamonds exactly once",
                    $"\"masonry\" went from {_masonry} to {nowMasonry}; the run had earned {_runDiamonds}");
        }
        (_ispay, _masonry, _floor, _runDiamonds, _first) = (nowIspay, nowMasonry, nowFloor, nowRun, false);

        if (f.Sample) _readouts = ScreenView.Readouts(f.Runtime);
        foreach (var n in _readouts)
        {
            // one sighting lasts as long as the readout stays negative
            bool negative = !n.IsDestroyed && n.ActiveInHierarchy && ScreenView.ReadoutValue(n) is < 0;
            if (!negative) { _negativeShown.Remove(n); continue; }
            if (_negativeShown.Add(n))
                findings.Report(Kind, "a negative life or readout is shown", $"\"{n.Label!.Text}\" at {n.Path}");
        }
    }

    /// <summary>The JSON keys: a text is parsed again only when it is another string than the one
    /// checked last (the stores hand back the same string while a key is unchanged).</summary>
    void CheckJson(IStore s, bool sample)
    {
        foreach (var key in JsonKeys) Check(s, key.Name, key.WhenEmpty == WhenEmpty.EmptyObject);
        if (!sample) return;
        // the hero records ("role1", "role2", ...) are a family of keys
        foreach (var name in s.Keys)
            if (StoreKeys.Find(name) is JsonKey k && !StoreKeys.All.ContainsKey(name)) Check(s, name, k.WhenEmpty == WhenEmpty.EmptyObject);
    }

    void Check(IStore s, string name, bool emptyReadsAsObject)
    {
        if (!s.HasKey(name))
        {
            if (_written.Remove(name)) findings.Report(Kind, $"stored \"{name}\" was dropped", "a JSON key written earlier is gone from the save");
            _checkedText.Remove(name);
            return;
        }
        _written.Add(name);
        var text = s.GetString(name);
        if (_checkedText.TryGetValue(name, out var last) && ReferenceEquals(last, text)) return;
        _checkedText[name] = text;
        if (text.Length == 0 && emptyReadsAsObject) return;
        var obj = Json.ParseObject(text);
        if (obj == null)
        {
            findings.Report(Kind, $"stored \"{name}\" does not parse as a JSON object", "\"" + Short(text) + "\"");
            return;
        }
        if (!Nested.Contains(name)) return;
        foreach (var (member, value) in obj)
        {
            if (value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String && Json.ParseObject(v.GetValue<string>()) == null
                && (name != "system" || member is "medicament" or "equip"))
                findings.Report(Kind, $"stored \"{name}\" member \"{member}\" does not parse as a JSON object", "\"" + Short(Json.Str(v)) + "\"");
        }
    }

    static string Short(string s) => s.Length > 60 ? s[..60] + "…" : s;
}
