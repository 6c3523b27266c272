using Tower.Engine.Runtime;
using Tower.Game.Content;

namespace Tower.Game.Screens;

/// <summary>Reads one data table from the data folder inside a timed sequence, into its typed records.</summary>
public static class TableLoader
{
    /// <summary>What the player is told when files of the game's data cannot be read: the first faults
    /// are named (the file, the entry, what is wrong), the rest counted; the debug log has them all.</summary>
    public static string FailureMessage(IReadOnlyList<string> faults)
    {
        var shown = faults.Take(ShownFaults);
        string rest = faults.Count > ShownFaults ? $"\n……另有{faults.Count - ShownFaults}处（详见调试日志）" : "";
        return "以下游戏数据无法读取，请重新安装游戏：\n" + string.Join("\n", shown) + rest;
    }

    /// <summary>How many faults the notice names, so that it stays within its panel.</summary>
    public const int ShownFaults = 3;

    /// <summary>Reads the file (the result is seen on a later frame) and hands over its records; calls
    /// <paramref name="failed"/> with the path and the line that says what is wrong when it cannot be
    /// read, is not a JSON object or holds a value the game cannot read. A file read at once is parsed
    /// at once too, while its screen is built (at start-up on the loading thread, beside the opening
    /// window), not in the frame that hands it over.</summary>
    public static IEnumerable<Wait?> Load<T>(Component owner, string path, Func<string?, string, TableRead<T>> read, Action<T> into, Action<string, string> failed)
        where T : class
    {
        var task = owner.Runtime.Data.ReadText(path);
        TableRead<T>? table = task.IsCompletedSuccessfully ? read(task.Result, path) : null;
        bool parsed = task.IsCompleted;
        yield return Wait.For(task);
        if (!parsed) table = task.IsCompletedSuccessfully ? read(task.Result, path) : null;
        if (table is { Read: { } value }) into(value);
        else failed(path, table?.Fault ?? path);
    }
}
