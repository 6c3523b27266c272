using Tower.Engine.Runtime;

namespace Tower.Game.Tests.Support;

/// <summary>The components of the screen of the game this test drives: the runtime that last built a
/// screen or ran a frame on the test's thread. Tests running side by side each see their own.</summary>
static class OnScreen
{
    public static T? Get<T>() where T : class => GameRuntime.Current?.Services.Get<T>();
}
