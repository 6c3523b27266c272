using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;

namespace Tower.Game.Screens;

/// <summary>Reads one JSON table from the data folder inside a timed sequence.</summary>
public static class TableLoader
{
    /// <summary>What the player is told when files of the game's data cannot be read: every one is named.</summary>
    public static string FailureMessage(IEnumerable<string> paths) => "以下游戏数据无法读取，请重新安装游戏：\n" + string.Join("\n", paths);

    /// <summary>Reads the file (the result is seen on a later frame) and hands over the parsed object;
    /// calls <paramref name="failed"/> with the path when it cannot be read or is not a JSON object.
    /// A file read at once is parsed at once too, while its screen is built (at start-up on the
    /// loading thread, beside the opening window), not in the frame that hands it over.</summary>
    public static IEnumerable<Wait?> Load(Component owner, string path, Action<JsonObject> into, Action<string> failed)
    {
        var task = owner.Runtime.Data.ReadText(path);
        JsonObject? table = task.IsCompletedSuccessfully ? Json.ParseObject(task.Result) : null;
        bool parsed = task.IsCompleted;
        yield return Wait.For(task);
        if (!parsed) table = task.IsCompletedSuccessfully ? Json.ParseObject(task.Result) : null;
        if (table == null) failed(path);
        else into(table);
    }
}
