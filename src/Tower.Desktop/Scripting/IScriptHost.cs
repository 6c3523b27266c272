using Tower.Engine.Runtime;

namespace Tower.Desktop.Scripting;

/// <summary>What a play script drives: the window or the headless host.</summary>
public interface IScriptHost
{
    GameRuntime Runtime { get; }
    bool Headless { get; }
    /// <summary>A click at canvas pixels through the same path as the mouse.</summary>
    void Click(float x, float y);
    /// <summary>The mouse wheel at canvas pixels, by notches (positive scrolls towards the end).</summary>
    void Wheel(float x, float y, float notches);
    /// <summary>Puts the pointer at canvas pixels without pressing (the hover look; nothing without a window).</summary>
    void Hover(float x, float y);
    /// <summary>A click whose button stays held there, so the control shows its pressed look until the
    /// next pointer command.</summary>
    void Press(float x, float y);
    /// <summary>Saves the canvas as drawn at the end of this frame; false when nothing is drawn.</summary>
    bool Screenshot(string file);
}
