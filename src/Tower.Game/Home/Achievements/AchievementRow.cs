using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Achievements;

/// <summary>The parts of one row of the achievement list ("Home/AchModel"): the name with the progress,
/// the reward, the claim control and the not-yet mark.</summary>
public sealed class AchievementRow : Component
{
    [Bound] public Node? NameText;
    [Bound] public Node? RewardText;
    [Bound] public AchievementControl? Claim;
    [Bound] public Node? NotYet;
}
