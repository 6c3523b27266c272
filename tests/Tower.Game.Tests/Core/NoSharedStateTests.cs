namespace Tower.Game.Tests.Core;

/// <summary>What would let two games in one process share state: a static field that changes.</summary>
public class NoSharedStateTests
{
    /// <summary>Static fields that may change, each with the reason it is not a game's state.</summary>
    static readonly Dictionary<string, string> Allowed = new()
    {
        ["Tower.Engine.Runtime.GameRuntime._current"] = "the runtime at work on each thread ([ThreadStatic])",
        ["Tower.Engine.Runtime.CodeWarmup._task"] = "the process's one compilation ahead of time: about the code, not a game",
        ["Tower.Engine.Runtime.CodeWarmup.<Elapsed>k__BackingField"] = "how long that compilation took",
        ["Tower.Engine.Runtime.CodeWarmup.<Methods>k__BackingField"] = "how many methods it compiled",
    };

    [Fact]
    public void Neither_the_game_nor_the_engine_keeps_state_in_a_static_field()
    {
        var found = new[] { typeof(TowerGame).Assembly, typeof(Tower.Engine.Runtime.GameRuntime).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .Select(f => f.DeclaringType!.FullName + "." + f.Name)
            .Where(name => !Allowed.ContainsKey(name))
            .ToList();
        Assert.Empty(found);
    }
}
