using Tower.Engine.Runtime;

namespace Tower.Game.Home.PublicSkills;

/// <summary>Marks a row of the public-skill panel: one tree's cells. The rows are found by it and
/// destroyed when the panel closes or is reset. It does nothing of its own.</summary>
public sealed class PublicSkillRow : Component
{
}
