using System.Globalization;

namespace Tower.Desktop.Monkey.Watchers;

/// <summary>A stuck screen: nothing shown can be tapped and nothing shown changes for that long.
/// The monkey restarts the game after it, as a player would.</summary>
internal sealed class StuckWatcher(Findings findings, double limit) : IWatcher
{
    public const string Kind = "stuck";
    int _fingerprint;
    long _loads = -1;
    double _still;

    public void AfterFrame(FrameFacts f)
    {
        if (!f.Sample) return;
        int now = ScreenView.Fingerprint(f.Runtime);
        if (f.Loads != _loads || now != _fingerprint || f.View.Controls.Count > 0)
        {
            _loads = f.Loads;
            _fingerprint = now;
            _still = 0;
            return;
        }
        _still += f.SampleSpan;
        if (_still < limit) return;
        findings.Report(Kind, string.Format(CultureInfo.InvariantCulture,
            "nothing on \"{0}\" can be tapped and nothing shown has changed for {1:F0} s of game time", f.Runtime.ScreenName, limit));
        _still = 0;
        f.RestartWanted = "the screen was stuck";
    }
}
