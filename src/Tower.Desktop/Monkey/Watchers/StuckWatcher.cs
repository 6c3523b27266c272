using System.Globalization;

namespace Tower.Desktop.Monkey.Watchers;

/// <summary>A stuck screen: nothing shown can be tapped and nothing shown changes for that long.
/// The monkey restarts the game after it, as a player would.</summary>
internal sealed class StuckWatcher(Findings findings, double limit) : IWatcher
{
    public const string Kind = "stuck";
    int fingerprint;
    long loads = -1;
    double still;

    public void AfterFrame(FrameFacts f)
    {
        if (!f.Sample) return;
        int now = ScreenView.Fingerprint(f.Runtime);
        if (f.Loads != loads || now != fingerprint || f.View.Controls.Count > 0)
        {
            loads = f.Loads;
            fingerprint = now;
            still = 0;
            return;
        }
        still += f.SampleSpan;
        if (still < limit) return;
        findings.Report(Kind, string.Format(CultureInfo.InvariantCulture,
            "nothing on \"{0}\" can be tapped and nothing shown has changed for {1:F0} s of game time", f.Runtime.ScreenName, limit));
        still = 0;
        f.RestartWanted = "the screen was stuck";
    }
}
