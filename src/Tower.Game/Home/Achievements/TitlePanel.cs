using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Achievements;

/// <summary>A panel opened from the home screen's title buttons, which hides them while it shows: the
/// control that opens it hands them over, for its close control to show them again.</summary>
public abstract class TitlePanel : Component
{
    public Node? TitleButtons;

    /// <summary>The panel's part, from its node (null for another node).</summary>
    public static TitlePanel? Of(Node? panel) => panel?.Get<TitlePanel>();
}
