using Tower.Engine.Runtime;

namespace Tower.Game.Screens;

/// <summary>A control that opens another screen when tapped.</summary>
public sealed class ScreenButton : Component
{
    /// <summary>The screen to open, set in the layout.</summary>
    public string TargetScreen = "";

    public override void OnTap()
    {
        if (TargetScreen.Length > 0) Runtime.LoadScreen(TargetScreen);
    }
}
