using Tower.Engine.Runtime;

namespace Tower.Game.Core;

/// <summary>A control that opens another screen when tapped.</summary>
public sealed class ScreenButton : Component
{
    /// <summary>The screen to open, set in the layout.</summary>
    public string screen = "";

    public override void OnTap()
    {
        if (screen.Length > 0) Runtime.LoadScreen(screen);
    }
}
