using Tower.Engine.Runtime;

namespace Tower.Game.Screens;

/// <summary>A control that closes the game when tapped.</summary>
public sealed class QuitButton : Component
{
    public override void OnTap() => Runtime.Quit();
}
