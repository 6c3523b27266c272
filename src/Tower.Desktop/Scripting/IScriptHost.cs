using Tower.Engine.Runtime;

namespace Tower.Desktop.Scripting;

/// <summary>What a play script drives: the window or the headless host.</summary>
public interface IScriptHost
{
    GameRuntime Runtime { get; }
    bool Headless { get; }
    /// <summary>A click at canvas pixels through the same path as the mouse.</summary>
    void Click(float x, float y);
    /// <summary>Saves the canvas as drawn at the end of this frame; false when nothing is drawn.</summary>
    bool Screenshot(string file);
}
