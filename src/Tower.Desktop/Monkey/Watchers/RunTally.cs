namespace Tower.Desktop.Monkey.Watchers;

/// <summary>Counts the runs started and ended, the floors climbed and the highest floor, from the
/// run marker and the floor in the save.</summary>
internal sealed class RunTally(MonkeyReport report) : IWatcher
{
    long ispay = -1, floor;

    public void AfterFrame(FrameFacts f)
    {
        long nowIspay = f.Store.GetInt("ispay"), nowFloor = f.Store.GetInt("level_num");
        if (ispay >= 0)
        {
            if (ispay != 1 && nowIspay == 1) report.RunsStarted++;
            if (ispay == 1 && nowIspay == 2) report.RunsEnded++;
            if (ispay == 1 && nowIspay == 1 && nowFloor > floor) report.FloorsClimbed += (int)(nowFloor - floor);
        }
        if (nowIspay == 1 || ispay == 1) report.HighestFloor = (int)Math.Max(report.HighestFloor, nowFloor);
        (ispay, floor) = (nowIspay, nowFloor);
    }
}
