namespace Tower.Game.Ui;

/// <summary>A component that can say, in a tooltip, what its node is and does.</summary>
public interface IHoverHelp
{
    /// <summary>The tooltip's title and lines; null when there is nothing to say.</summary>
    (string Title, string Body)? HoverHelp();
}
