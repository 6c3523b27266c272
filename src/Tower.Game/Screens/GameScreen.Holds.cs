using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;

namespace Tower.Game.Screens;

/// <summary>
/// The overlays that hold the battle. Each overlay (the loading cover, a floor event, the revival
/// offer, the talent panels, ...) takes its own hold when it opens and gives it back when it closes;
/// the battle runs again, and the hero is shown again, only when no overlay holds it any more. So
/// overlays may nest: closing one never restarts a fight that another still holds.
/// </summary>
public sealed partial class GameScreen
{
    /// <summary>The names of the overlays that hold the battle.</summary>
    public static class Overlay
    {
        public const string Loading = "loading";
        public const string Event = "event";
        public const string Revival = "revival";
        public const string Talent = "talent";
        public const string Scene = "scene";
        /// <summary>A story plot in the scene panel.</summary>
        public const string Plot = "plot";
        public const string Sound = "sound";
        /// <summary>The town of every sixtieth floor.</summary>
        public const string Town = "town";
        public const string SaveFailure = "save-failure";
        public const string Mercenary = "mercenary";
    }

    readonly List<string> _holds = new();

    /// <summary>The overlays holding the battle now, in the order they opened.</summary>
    public IReadOnlyList<string> Holds => _holds;

    public bool IsHeld(string overlay) => _holds.Contains(overlay);

    /// <summary>An overlay opens: the battle stops until every overlay has let it go.</summary>
    public void Hold(string overlay)
    {
        if (!_holds.Contains(overlay)) _holds.Add(overlay);
        Clock = BattleClock.Held;
    }

    /// <summary>An overlay closes. The battle goes on, and the hero is shown, only when nothing else
    /// holds it; a run that has ended keeps its hero hidden behind the settlement.</summary>
    public void Release(string overlay)
    {
        _holds.Remove(overlay);
        if (_holds.Count > 0)
        {
            Clock = BattleClock.Held;
            return;
        }
        Clock = BattleClock.Running;
        if (Services.Get<Hero>() is { Ended: false } hero && !hero.Node.IsDestroyed) hero.Node.SetActive(true);
    }
}
