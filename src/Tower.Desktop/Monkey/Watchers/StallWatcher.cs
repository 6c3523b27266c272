using System.Globalization;

namespace Tower.Desktop.Monkey.Watchers;

/// <summary>
/// A stall: on the battle screen the run is neither over nor held by something that waits for the
/// player (a shown modal panel with a control: a dialog, the revival offer, the settlement), the
/// battle is not paused, and yet the floor has not changed for that long. A run stalled like this
/// is what a player closes the game over, so the monkey restarts it.
/// </summary>
internal sealed class StallWatcher(Findings findings, double limit) : IWatcher
{
    public const string Kind = "stall";
    int? _floor;
    long _loads = -1;
    double _running;
    bool _reported;

    public void AfterFrame(FrameFacts f)
    {
        var rt = f.Runtime;
        if (rt.ScreenName != TowerScreens.Battle || f.Loads != _loads)
        {
            _loads = f.Loads;
            Reset(null);
            return;
        }
        if (!f.Sample) return;
        int? now = TowerScreens.ShownFloor(rt) ?? (int)f.Store.GetInt("level_num");
        if (now != _floor) { Reset(now); return; }
        if (f.Store.GetInt("ispay") != 1 || TowerScreens.IsPaused(rt) || f.View.WaitsForPlayer) return;
        _running += f.SampleSpan;
        if (_running < limit || _reported) return;
        _reported = true;
        findings.Report(Kind, string.Format(CultureInfo.InvariantCulture,
            "the battle is neither over nor waiting for the player, yet the floor has not changed for {0:F0} s of game time", limit),
            string.Format(CultureInfo.InvariantCulture, "floor {0}; nothing shown waits for a tap", _floor));
        f.RestartWanted = "the battle stalled";
    }

    void Reset(int? to)
    {
        _floor = to;
        _running = 0;
        _reported = false;
    }
}
