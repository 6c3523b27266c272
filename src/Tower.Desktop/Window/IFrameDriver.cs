using Tower.Engine.Runtime;

namespace Tower.Desktop.Window;

/// <summary>Drives the window's frames from outside (the monkey, watched in the window): it may act
/// before each frame, runs the frame itself, and may replace the runtime (a restart).</summary>
public interface IFrameDriver
{
    /// <summary>The runtime the window draws and passes the mouse and keys to.</summary>
    GameRuntime Runtime { get; }
    /// <summary>Called before each frame; false ends the window's loop.</summary>
    bool BeforeFrame();
    /// <summary>Runs one frame of that duration.</summary>
    void Frame(float dt);
}
