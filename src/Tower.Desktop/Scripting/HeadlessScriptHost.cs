using Tower.Engine.Runtime;

namespace Tower.Desktop.Scripting;

/// <summary>Scripted play without a window: frames of 1/60 s as fast as the machine allows, except
/// while the game waits for a server's answer: then frames run in real time, so a script's wait
/// gives the account server as long to answer as it would have in the window.</summary>
public sealed class HeadlessScriptHost(GameRuntime runtime) : IScriptHost
{
    public const float FrameSeconds = 1f / 60f;
    public GameRuntime Runtime { get; } = runtime;
    public bool Headless => true;
    public void Click(float x, float y) => Runtime.TapAt(x, y);
    public void Wheel(float x, float y, float notches) => Runtime.Wheel(x, y, notches);
    public void Hover(float x, float y) { }
    public void Press(float x, float y) => Runtime.TapAt(x, y);
    public bool Screenshot(string file) => false;

    /// <summary>Runs the script to its end; returns the exit code.</summary>
    public int Run(ScriptRunner script, TextWriter err)
    {
        while (true)
        {
            try { script.Tick(); }
            catch (ScriptError e) { err.WriteLine(e.Message); return 1; }
            if (script.QuitRequested || script.Finished || Runtime.QuitRequested) return 0;
            Runtime.Frame(FrameSeconds);
            if (Runtime.WaitingOnTasks) Thread.Sleep((int)(FrameSeconds * 1000));
        }
    }
}
