namespace Tower.Desktop.Monkey.Watchers;

/// <summary>Counts the runs started and ended, the floors climbed and the highest floor, from the
/// run marker and the floor in the save.</summary>
internal sealed class RunTally(MonkeyReport report) : IWatcher
{
    long _ispay = -1, _floor;

    public void AfterFrame(FrameFacts f)
    {
        long nowIspay = f.Store.GetInt("ispay"), nowFloor = f.Store.GetInt("level_num");
        if (_ispay >= 0)
        {
            if (_ispay != 1 && nowIspay == 1) report.RunsStarted++;
            if (_ispay == 1 && nowIspay == 2) report.RunsEnded++;
            if (_ispay == 1 && nowIspay == 1 && nowFloor > _floor) report.FloorsClimbed += (int)(nowFloor - _floor);
        }
        if (nowIspay == 1 || _ispay == 1) report.HighestFloor = (int)Math.Max(report.HighestFloor, nowFloor);
        (_ispay, _floor) = (nowIspay, nowFloor);
    }
}
