using Tower.Engine.Runtime;

namespace Tower.Desktop.Monkey.Watchers;

/// <summary>Looks at the game after every frame and reports what is wrong.</summary>
internal interface IWatcher
{
    /// <summary>A new runtime has started (the first one, or after a restart), its first screen loaded.</summary>
    void Attach(GameRuntime runtime) { }

    void AfterFrame(FrameFacts f);
}
