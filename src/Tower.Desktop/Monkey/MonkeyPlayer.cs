using System.Globalization;
using Tower.Engine.Runtime;

namespace Tower.Desktop.Monkey;

/// <summary>
/// The monkey's hands. Every few frames it does one thing, drawn at random: taps a control it can see
/// and reach (the topmost modal panel's first, when one is open), taps a random point, does nothing,
/// types into the focused field, presses Enter or Esc, or taps the speed control. Every tap goes
/// through the runtime's hit test, as a mouse click does.
/// </summary>
internal sealed class MonkeyPlayer(Random random, ActionLog log, MonkeyReport report)
{
    readonly MonkeyText _text = new(random, MonkeyAccounts.KnownName, MonkeyAccounts.KnownPassword);
    int _wait = 1;
    Tower.Engine.Nodes.Node? _last;

    /// <summary>A tap was queued for the frame about to run.</summary>
    public bool Tapped { get; private set; }

    /// <summary>Acts before a frame when its turn has come; the view is the screen as the last frame left it.</summary>
    public void BeforeFrame(GameRuntime runtime, ScreenView view, long frame)
    {
        Tapped = false;
        if (--_wait > 0) return;
        _wait = random.Next(2, 13);

        if (runtime.FocusedInput is { Input: { } field } focused && focused.ActiveInHierarchy && random.Next(100) < 45)
        {
            report.Typings++;
            var (t, replace) = _text.Next();
            if (t == null || replace)
                for (int left = field.Text.Length; left > 0 && field.Text.Length > 0; left--) runtime.Backspace();
            if (t == null) log.Add(frame, $"cleared {runtime.FocusedInput.Path}");
            else
            {
                runtime.TypeText(t);
                log.Add(frame, $"typed \"{Short(t)}\" {(replace ? "over what" : "into")} {runtime.FocusedInput.Path}{(replace ? " held" : "")}");
            }
            return;
        }
        // in a panel a player soon wants out again: Esc closes the topmost one
        if (view.Controls.Any(c => c.InModal) && random.Next(100) < 12)
        {
            report.Keys++;
            Tapped = runtime.Cancel();
            log.Add(frame, "pressed Esc to leave " + view.Modal!.Path + (Tapped ? "" : " (nothing to press)"), onControl: Tapped);
            return;
        }
        int roll = random.Next(100);
        if (roll < 4)
        {
            // the window's keys: Enter submits, Esc closes, Tab moves to the next field
            int key = random.Next(5);
            report.Keys++;
            if (key < 4)
            {
                // Enter and Esc press a control through the tap delivery, in the coming frame
                bool enter = key < 2;
                Tapped = enter ? runtime.Submit() : runtime.Cancel();
                log.Add(frame, (enter ? "pressed Enter" : "pressed Esc") + (Tapped ? "" : " (nothing to press)"), onControl: Tapped);
            }
            else
            {
                bool moved = runtime.FocusNext(backwards: random.Next(2) == 0);
                log.Add(frame, moved ? $"pressed Tab: {runtime.FocusedInput?.Path}" : "pressed Tab (no field)");
            }
            return;
        }
        if (roll < 6)
        {
            // the wheel: over a list that has more than it shows, else anywhere
            var lists = ScreenView.ScrollingLists(runtime);
            float x, y;
            if (lists.Count > 0 && random.Next(4) > 0) (_, x, y) = lists[random.Next(lists.Count)];
            else (x, y) = ((float)(random.NextDouble() * GameRuntime.CanvasWidth), (float)(random.NextDouble() * GameRuntime.CanvasHeight));
            float notches = random.Next(1, 4) * (random.Next(2) == 0 ? -1 : 1);
            bool moved = runtime.Wheel(x, y, notches);
            report.Wheels++;
            log.Add(frame, string.Create(CultureInfo.InvariantCulture, $"turned the wheel {notches} at ({x:F0}, {y:F0}){(moved ? "" : " (nothing moved)")}"));
            return;
        }
        var controls = view.Controls;
        if (roll < 9)
        {
            foreach (var c in controls)
                if (TowerScreens.IsSpeedControl(c.Node))
                {
                    report.SpeedTaps++;
                    Tap(runtime, c, frame);
                    return;
                }
        }
        if (roll is >= 9 and < 19 || controls.Count == 0 && roll < 60)
        {
            float x = (float)(random.NextDouble() * GameRuntime.CanvasWidth), y = (float)(random.NextDouble() * GameRuntime.CanvasHeight);
            runtime.TapAt(x, y);
            Tapped = true;
            report.Taps++;
            report.PointTaps++;
            log.Add(frame, string.Create(CultureInfo.InvariantCulture, $"tapped the point ({x:F0}, {y:F0})"));
            return;
        }
        if (roll is >= 19 and < 29 || controls.Count == 0) return;

        // a player often taps the same control again (paging on, or a button that did not answer at once)
        if (_last != null && random.Next(100) < 50)
            foreach (var c in controls)
                if (ReferenceEquals(c.Node, _last)) { Tap(runtime, c, frame); return; }

        // the topmost modal panel's controls come first
        int inModal = 0;
        foreach (var c in controls) if (c.InModal) inModal++;
        Control pick;
        if (inModal > 0 && random.Next(100) < 85)
        {
            int k = random.Next(inModal);
            pick = controls.Where(c => c.InModal).ElementAt(k);
        }
        else pick = controls[random.Next(controls.Count)];
        if (TowerScreens.IsLogOut(pick.Node))
        {
            log.Add(frame, "left the log-out alone");
            return;
        }
        if (TowerScreens.IsSettleControl(pick.Node) && random.Next(100) >= 5)
        {
            log.Add(frame, "left a run-ending menu control alone");
            return;
        }
        Tap(runtime, pick, frame);
    }

    void Tap(GameRuntime runtime, Control c, long frame)
    {
        _last = c.Node;
        runtime.TapAt(c.X, c.Y);
        Tapped = true;
        report.Taps++;
        report.ControlTaps++;
        log.Add(frame, string.Create(CultureInfo.InvariantCulture, $"tapped {ScreenView.Describe(c.Node)} at ({c.X:F0}, {c.Y:F0})"), onControl: true);
    }

    static string Short(string s)
    {
        s = s.Replace("\n", "\\n").Replace("\t", "\\t");
        return s.Length > 24 ? s[..24] + "…" : s;
    }
}
