using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.PublicSkills;

/// <summary>Marks a row of the public-skill panel: one tree's cells under its caption. The rows are
/// found by it and destroyed when the panel closes or is reset.</summary>
public sealed class PublicSkillRow : Component
{
    /// <summary>The tree's name over the cells.</summary>
    [Bound] public Node? Caption;
}
