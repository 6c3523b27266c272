using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Achievements;

/// <summary>The parts of the achievement list ("Home/AchievementPanel"), named by its layout: the list of rows.</summary>
public sealed class AchievementListView : TitlePanel
{
    [Bound] public Node? List;
}
