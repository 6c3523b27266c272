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
    readonly MonkeyText text = new(random, MonkeyAccounts.KnownName, MonkeyAccounts.KnownPassword);
    int wait = 1;
    Tower.Engine.Nodes.Node? last;

    /// <summary>A tap was queued for the frame about to run.</summary>
    public bool Tapped { get; private set; }

    /// <summary>Acts before a frame when its turn has come; the view is the screen as the last frame left it.</summary>
    public void BeforeFrame(GameRuntime runtime, ScreenView view, long frame)
    {
        Tapped = false;
        if (--wait > 0) return;
        wait = random.Next(2, 13);

        if (runtime.FocusedInput?.Input is { } field && random.Next(100) < 45)
        {
            report.Typings++;
            var (t, replace) = text.Next();
            if (t == null || replace)
                while (field.Text.Length > 0) runtime.Backspace();
            if (t == null) log.Add(frame, $"cleared {runtime.FocusedInput.Path}");
            else
            {
                runtime.TypeText(t);
                log.Add(frame, $"typed \"{Short(t)}\" {(replace ? "over what" : "into")} {runtime.FocusedInput.Path}{(replace ? " held" : "")}");
            }
            return;
        }
        int roll = random.Next(100);
        if (roll < 3)
        {
            // the window passes no other keys yet: they reach the focused field as typed characters
            bool enter = random.Next(2) == 0;
            report.Keys++;
            runtime.TypeText(enter ? "\n" : "\u001b");
            log.Add(frame, enter ? "pressed Enter" : "pressed Esc");
            return;
        }
        var controls = view.Controls;
        if (roll < 7)
        {
            foreach (var c in controls)
                if (TowerScreens.IsSpeedControl(c.Node))
                {
                    report.SpeedTaps++;
                    Tap(runtime, c, frame);
                    return;
                }
        }
        if (roll is >= 7 and < 17 || controls.Count == 0 && roll < 60)
        {
            float x = (float)(random.NextDouble() * GameRuntime.CanvasWidth), y = (float)(random.NextDouble() * GameRuntime.CanvasHeight);
            runtime.TapAt(x, y);
            Tapped = true;
            report.Taps++;
            report.PointTaps++;
            log.Add(frame, string.Create(CultureInfo.InvariantCulture, $"tapped the point ({x:F0}, {y:F0})"));
            return;
        }
        if (roll is >= 17 and < 27 || controls.Count == 0) return;

        // a player often taps the same control again (paging on, or a button that did not answer at once)
        if (last != null && random.Next(100) < 50)
            foreach (var c in controls)
                if (ReferenceEquals(c.Node, last)) { Tap(runtime, c, frame); return; }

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
        Tap(runtime, pick, frame);
    }

    void Tap(GameRuntime runtime, Control c, long frame)
    {
        last = c.Node;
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
