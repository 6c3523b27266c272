using System.Globalization;
using Tower.Engine.Storage;

namespace Tower.Desktop.Monkey.Watchers;

/// <summary>
/// Kills and restarts: the save must hold after reopening exactly what it held when the game was
/// killed (every frame before the kill is committed), and a run that was under way must either
/// resume on the floor it had reached or be settled (the settlement itself is checked by the store
/// watcher: it pays the run's diamonds once).
/// </summary>
internal sealed class RestartWatcher(Findings findings, MonkeyReport report) : IWatcher
{
    public const string Kind = "restart";
    Dictionary<string, string>? _before;
    long? _interruptedFloor;

    /// <summary>The game is about to be killed.</summary>
    public void BeforeKill(IStore store)
    {
        _before = Snapshot(store);
        _interruptedFloor = store.GetInt("ispay") == 1 ? store.GetInt("level_num") : null;
        if (_interruptedFloor != null) report.RunsInterrupted++;
    }

    /// <summary>The save has just been opened again, before anything of the game has run.</summary>
    public void AfterReopen(IStore store)
    {
        if (_before == null) return;
        var after = Snapshot(store);
        var lost = _before.Where(kv => !after.TryGetValue(kv.Key, out var v) || v != kv.Value)
            .Select(kv => $"\"{kv.Key}\" held {Short(kv.Value)}, reads {(after.TryGetValue(kv.Key, out var v) ? Short(v) : "(absent)")}")
            .Concat(after.Keys.Except(_before.Keys).Select(k => $"\"{k}\" appeared")).ToList();
        if (lost.Count > 0)
            findings.Report(Kind, "the save did not hold across a restart what it held when the game was killed",
                string.Join("; ", lost.Take(3)) + (lost.Count > 3 ? $"; and {lost.Count - 3} more" : ""));
        _before = null;
    }

    public void AfterFrame(FrameFacts f)
    {
        if (_interruptedFloor is not { } floor) return;
        if (f.Store.GetInt("ispay") != 1)
        {
            report.RunsSettledAfterRestart++;
            _interruptedFloor = null;
            return;
        }
        if (f.Runtime.ScreenName != TowerScreens.Battle || !f.Sample || TowerScreens.ShownFloor(f.Runtime) is not { } shown) return;
        // before the first floor is climbed (the introduction) the battle shows the first floor
        if (shown != Math.Max(1, floor) || f.Store.GetInt("level_num") < floor)
            findings.Report(Kind, "an interrupted run did not resume on the floor it had reached",
                string.Format(CultureInfo.InvariantCulture, "killed on floor {0}; the battle shows floor {1}", floor, shown));
        report.RunsResumed++;
        _interruptedFloor = null;
    }

    static Dictionary<string, string> Snapshot(IStore s)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in s.Keys)
            d[k] = s.KindOf(k) switch
            {
                StoreValueKind.Int => "int " + s.GetInt(k).ToString(CultureInfo.InvariantCulture),
                StoreValueKind.Float => "float " + s.GetFloat(k).ToString("R", CultureInfo.InvariantCulture),
                _ => "text " + s.GetString(k),
            };
        return d;
    }

    static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
