using System.Globalization;
using System.Text.RegularExpressions;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Screens;

namespace Tower.Desktop.Monkey;

/// <summary>The little the monkey knows of this game's screens, all of it read from what is shown:
/// which screen is the battle, where the floor and the speed are shown, what a speed control reads.</summary>
internal static partial class TowerScreens
{
    public const string Battle = "Att";
    public const string FloorLabel = "Top/Floor";
    public const string SpeedLabel = "Top/Speed/Text";
    public const string Paused = "暂停";

    /// <summary>The floor the battle screen shows ("第12层"), or null when it shows none.</summary>
    public static int? ShownFloor(GameRuntime runtime)
    {
        var text = runtime.Screen?.Find(FloorLabel)?.FirstLabel()?.Text;
        if (text == null) return null;
        var m = FloorPattern().Match(text);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : null;
    }

    /// <summary>The battle stands still by the player's choice: the speed readout says paused, or the
    /// screen's own speed is 0.</summary>
    public static bool IsPaused(GameRuntime runtime)
    {
        if (runtime.Screen?.Find(SpeedLabel)?.FirstLabel()?.Text?.Trim() == Paused) return true;
        return runtime.Services.Get<GameScreen>() is { BattleSpeed: 0 };
    }

    /// <summary>A control that changes the battle's speed: it reads "X1" to "X3" or "暂停".</summary>
    public static bool IsSpeedControl(Node n)
    {
        var text = n.FirstLabel()?.Text?.Trim();
        return text != null && (text == Paused || SpeedPattern().IsMatch(text));
    }

    /// <summary>The run menu ("菜单"), its control that ends the run at once and settles it ("结算"),
    /// its start-paused switch, or the account page's log-out ("退出登录"): a player reaches them
    /// seldom, so the monkey leaves them alone most times they come up, or runs would end, stand paused
    /// or sit in the menu, and the account gate come back, instead of runs being climbed.</summary>
    public static bool IsSettleControl(Node n) => n.FirstLabel()?.Text?.Trim() is "结算" or "菜单" || IsStartPausedSwitch(n);

    /// <summary>The account page's log-out, which the monkey never takes: a log-out brings the account
    /// gate back and the monkey would spend its time making accounts instead of climbing (tests take it).</summary>
    public static bool IsLogOut(Node n) => n.FirstLabel()?.Text?.Trim() == "退出登录";

    /// <summary>The run menu's switch captioned "开局暂停": switched on, every later run opens paused
    /// until the speed is tapped, which a player chooses seldom.</summary>
    static bool IsStartPausedSwitch(Node n) => n.Parent?.Find("Caption")?.FirstLabel()?.Text?.Trim() == "开局暂停";

    [GeneratedRegex(@"第\s*(\d+)\s*层")]
    private static partial Regex FloorPattern();

    [GeneratedRegex(@"^[Xx×]\s*\d+$")]
    private static partial Regex SpeedPattern();
}
