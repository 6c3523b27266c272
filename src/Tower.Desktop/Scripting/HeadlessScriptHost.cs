using Tower.Engine.Hosting;
using Tower.Engine.Runtime;

namespace Tower.Desktop.Scripting;

/// <summary>Scripted play without a window: the frame loop on the clock that awaits requests, frames
/// of 1/60 s as fast as the machine allows, except while the game waits for a server's answer: then
/// frames run in real time, so a script's wait gives the account server as long to answer as it
/// would have in the window.</summary>
public sealed class HeadlessScriptHost(GameRuntime runtime) : IScriptHost
{
    public const float FrameSeconds = 1f / 60f;
    public GameRuntime Runtime { get; } = runtime;
    public bool Headless => true;
    public void Click(float x, float y) => Runtime.TapAt(x, y);
    public void Wheel(float x, float y, float notches) => Runtime.Wheel(x, y, notches);
    public void Hover(float x, float y) { }
    public void Press(float x, float y) => Runtime.TapAt(x, y);
    public bool Screenshot(string file, bool window) => false;

    /// <summary>Runs the script to its end; returns the exit code.</summary>
    public int Run(ScriptRunner script, TextWriter err)
    {
        int code = 0;
        var loop = new FrameLoop(Runtime, FrameClock.AwaitRequests(FrameSeconds))
        {
            BeforeFrame = () =>
            {
                try { script.Tick(); }
                catch (ScriptError e) { err.WriteLine(e.Message); code = 1; return false; }
                return !(script.QuitRequested || script.Finished || Runtime.QuitRequested);
            },
        };
        loop.Run();
        return code;
    }
}
