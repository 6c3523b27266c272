using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Events;

/// <summary>
/// The parts of the story panel ("SceneText"), named by its layout: the card behind everything, the two
/// speakers' portraits, the text, the three paths of a hero's scene with their texts, and the plot's
/// continue button.
/// </summary>
public sealed class ScenePanelView : Component
{
    [Bound] public Node? Card;
    [Bound] public Node? HeroPortrait;
    [Bound] public Node? OtherPortrait;
    [Bound] public Node? Text;
    [Bound] public Node? Paths;
    [Bound] public Node? LeftPath;
    [Bound] public Node? MiddlePath;
    [Bound] public Node? RightPath;
    [Bound] public Node? LeftPathText;
    [Bound] public Node? MiddlePathText;
    [Bound] public Node? RightPathText;
    [Bound] public Node? PlotButtons;
    [Bound] public FloorEvents? PlotContinue;

    /// <summary>The parts of a story panel, from its node.</summary>
    public static ScenePanelView? Of(Node? panel) => panel?.Get<ScenePanelView>();
}
