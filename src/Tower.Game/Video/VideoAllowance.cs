using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Saving;

namespace Tower.Game.Video;

/// <summary>
/// The daily allowance of home videos, stored in "AdDay" as {date key: videos left}. Every reader
/// refreshes it first, as start-up does: a day without a member gets {today: 3} and every older day is
/// dropped. So a game left open past midnight finds the new day's three videos, and a reward never
/// lands under a day that has no allowance.
/// </summary>
public static class VideoAllowance
{
    /// <summary>Home videos a new day allows.</summary>
    public const int PerDay = 3;

    /// <summary>Makes "AdDay" hold today's member only (3 for a day not seen yet) and returns it.</summary>
    public static JsonObject Refresh(DateOnly date)
    {
        string today = DateKey.Of(date);
        var ad = StoreKeys.VideosLeftToday.TryRead();
        int left = PerDay;
        if (ad != null && ad.TryGetPropertyValue(today, out var v) && v != null)
        {
            // a count that cannot be read is today's full allowance again
            try { left = Json.Int(v); }
            catch (Exception) { left = PerDay; }
        }
        var fresh = new JsonObject { [today] = left };
        if (ad == null || Json.Text(ad) != Json.Text(fresh)) StoreKeys.VideosLeftToday.Write(fresh);
        return fresh;
    }

    /// <summary>Home videos left today, read without writing (a new day reads the full allowance).</summary>
    public static int Peek(DateOnly date)
    {
        var ad = StoreKeys.VideosLeftToday.TryRead();
        if (ad == null || !ad.TryGetPropertyValue(DateKey.Of(date), out var v) || v == null) return PerDay;
        try { return Json.Int(v); }
        catch (Exception) { return PerDay; }
    }

    /// <summary>Home videos left today, after the refresh.</summary>
    public static int Left(DateOnly date) => Json.Int(Refresh(date)[DateKey.Of(date)]);

    /// <summary>One home video used today: the count left after it.</summary>
    public static int Use(DateOnly date)
    {
        int left = Left(date) - 1;
        StoreKeys.VideosLeftToday.Write(new JsonObject { [DateKey.Of(date)] = left });
        return left;
    }
}
