using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Ui;

namespace Tower.Game.Video;

/// <summary>
/// The rewarded-video service of this desktop game, which has no advertising network: asked for a
/// video, its full-screen panel shows "广告" and counts 5 seconds of real time down (whatever the
/// battle's speed), with no way to close it; then it closes and reports once, on the game thread,
/// that the video has shown. One video at a time: a request while one shows is refused. A game closed
/// during the countdown reports nothing, as a video that never began. A real service can take its
/// place behind <see cref="Request"/> and its report.
/// </summary>
public sealed class RewardedVideo : Component
{
    /// <summary>How long the stand-in's video lasts, in seconds of real time.</summary>
    public const float Length = 5;

    /// <summary>The label that counts the seconds left.</summary>
    [Bound] public Node? CountdownLabel;

    Action? _report;
    float _left;

    /// <summary>A video is showing; its report has not come yet.</summary>
    public bool Showing => _report != null;

    /// <summary>Seconds of the video still to run (0 when none shows).</summary>
    public float SecondsLeft => Showing ? _left : 0;

    /// <summary>
    /// Asks for a video; <paramref name="shown"/> is called once when it has shown. False (and nothing
    /// asked) while another video is showing.
    /// </summary>
    public bool Request(Action shown)
    {
        if (Showing) return false;
        _report = shown;
        _left = Length;
        ShowCount();
        Node.SetActive(true);
        return true;
    }

    public override void Update(float dt)
    {
        if (_report == null)
        {
            Node.SetActive(false);
            return;
        }
        _left -= dt;
        if (_left > 0)
        {
            ShowCount();
            return;
        }
        var done = _report;
        _report = null;
        _left = 0;
        Node.SetActive(false);
        done();
    }

    void ShowCount() => Display.Text(CountdownLabel, ((int)MathF.Ceiling(_left)).ToString());

    /// <summary>The video service of the screen: the component on the given node, else the screen's one.</summary>
    public static RewardedVideo? Of(Node? node, GameRuntime runtime) =>
        node?.Get<RewardedVideo>() ?? runtime.Screen?.GetInChildren<RewardedVideo>();
}
