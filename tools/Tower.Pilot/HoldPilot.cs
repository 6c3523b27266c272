using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Run.Story;
using Tower.Game.Screens;

namespace Tower.Pilot;

/// <summary>
/// Plays through whatever holds the fight, as a hurried player does, through the shown controls:
/// a story plot or a hero scene goes on (继续, or the first path) once its text is whole, a town is
/// left at once (离开小镇, or Esc out of a shop first), a floor event asked is answered yes, the
/// revival offer is declined, any other panel is closed with Esc. Floor events that answer
/// themselves (the run menu's 自动事件, which the climb turns on) never ask. Each hold met is counted
/// by its overlay's name.
/// </summary>
public sealed class HoldPilot(HeadlessHost host)
{
    /// <summary>What the pilot does about the holds a player meets, for the tools' output.</summary>
    public const string Policy = "holds a player meets: story plots and hero scenes played through (继续 once a text is whole, the first path), " +
        "towns left at once (离开小镇), a floor event asked answered yes, the revival offer declined, other panels closed (Esc)";

    /// <summary>Game seconds between two taps of the pilot, so a tap lands before the next is made.</summary>
    const double TapEvery = 0.25;

    /// <summary>Game seconds on one floor of a run under way after which the climb is taken as stuck.</summary>
    public const double StallSeconds = 900;

    readonly Dictionary<string, int> _met = new(StringComparer.Ordinal);
    readonly List<string> _holding = [];
    double _nextTap, _floorSince;
    long _floor = -1;

    /// <summary>How often each overlay took hold.</summary>
    public IReadOnlyDictionary<string, int> Met => _met;

    /// <summary>The holds met, e.g. "plot 3, town 4", or "none".</summary>
    public string MetText => _met.Count == 0 ? "none" : string.Join(", ", _met.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"));

    Node? Shown(string path) => host.Runtime.Screen?.Find(path) is { ActiveInHierarchy: true } n ? n : null;

    /// <summary>Looks at the holds before a frame and answers the topmost one that waits for the player.</summary>
    public void Step()
    {
        var data = host.Runtime.Services.Get<GameScreen>();
        if (data == null) return;
        foreach (var h in data.Holds)
            if (!_holding.Contains(h)) _met[h] = _met.GetValueOrDefault(h) + 1;
        _holding.Clear();
        _holding.AddRange(data.Holds);
        long floor = host.Runtime.Store.GetInt("level_num");
        if (floor != _floor || data.FightReady != BattleReady.Ready) (_floor, _floorSince) = (floor, host.Runtime.Time);
        else if (host.Runtime.Time - _floorSince > StallSeconds)
            throw new InvalidOperationException($"no floor climbed for {StallSeconds:F0} s of game time on floor {floor}, " +
                $"held by [{string.Join(" ", data.Holds)}], top panel {host.Runtime.TopPanel()?.Path ?? "none"}");
        if (data.Holds.Count == 0 || host.Runtime.Time < _nextTap) return;
        if (data.IsHeld(GameScreen.Overlay.SaveFailure))
            throw new InvalidOperationException("the save cannot be written: " + host.Runtime.Store.CommitError);
        if (Answer(data)) _nextTap = host.Runtime.Time + TapEvery;
    }

    bool Answer(GameScreen data)
    {
        if (Shown("AD2/ScenesGrid/Decline") is { } decline) return Tap(decline);
        // the story panel, for a plot or a hero scene: on once its text is whole
        if (Shown("SceneText") is { } panel)
        {
            if (panel.Find("Bg/ScText/Text")?.Get<TypewriterText>() is { RevealState: not 2 }) return false;
            return FirstControl(Shown("SceneText/Bg/ScText/BtnPlot")) is { } next ? Tap(next)
                : FirstControl(Shown("SceneText/Bg/ScText/Btn")) is { } path && Tap(path);
        }
        if (Shown("Scenes/ScenesGrid/ScenensButtonLeft") is { } yes) return Tap(yes);
        if (data.IsHeld(GameScreen.Overlay.Town) && host.Runtime.FindTappableByText("离开小镇") is { ActiveInHierarchy: true } leave) return Tap(leave);
        if (data.IsHeld(GameScreen.Overlay.Loading) && data.Holds.Count == 1) return false;
        return host.Runtime.Cancel();
    }

    bool Tap(Node node)
    {
        host.Runtime.TapNode(node);
        return true;
    }

    static Node? FirstControl(Node? panel)
    {
        if (panel == null) return null;
        foreach (var child in panel.Children)
        {
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            if (GameRuntime.IsControl(child)) return child;
            if (FirstControl(child) is { } inner) return inner;
        }
        return null;
    }
}
