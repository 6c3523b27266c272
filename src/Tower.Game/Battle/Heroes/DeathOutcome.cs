namespace Tower.Game.Battle.Heroes;

/// <summary>What comes of the hero's life falling to 0 or below, the first that applies.</summary>
public enum DeathOutcome
{
    /// <summary>The hero scene's boss beat him: the scene goes on with its defeat branch, he lives.</summary>
    SceneDefeat = 1,

    /// <summary>A revival of his own is left: he comes back at once.</summary>
    Revival = 2,

    /// <summary>The video revival is offered (the fight held until the player answers).</summary>
    VideoOffer = 3,

    /// <summary>The run is lost.</summary>
    Lost = 4,
}
