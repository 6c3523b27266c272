using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Achievements;

/// <summary>The parts of the account page ("Home/MyName"), named by its layout: the account's name and
/// the count of home videos left today.</summary>
public sealed class AccountPageView : TitlePanel
{
    [Bound] public Node? AccountName;
    [Bound] public Node? VideosLeft;
}
