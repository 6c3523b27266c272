using System.Diagnostics.CodeAnalysis;

namespace Tower.Engine.Runtime;

/// <summary>
/// The components of the current screen that the others look up by their type: the battle screen's
/// state, the hero, the enemy, the bag, the toast line... A component puts itself in when it wakes
/// (<c>Services.Add(this)</c> in <see cref="Component.Awake"/>); the runtime empties it when it drops
/// the screen, so a component of a screen that is gone is never reached, and each runtime has its
/// own, so two games can run side by side in one process.
/// </summary>
public sealed class ScreenServices
{
    readonly Dictionary<Type, object> _services = new();

    /// <summary>Makes a component the one of its type on this screen (the one woken last wins, as a
    /// screen has one of each).</summary>
    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The component of that type on this screen, or null when the screen has none.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The component of that type on this screen, when it has one.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class => (service = Get<T>()) != null;

    /// <summary>The component of that type on this screen; throws when the screen has none.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on this screen");

    /// <summary>How many components are registered.</summary>
    public int Count => _services.Count;

    /// <summary>Forgets every component: the screen they were on is being dropped.</summary>
    internal void Clear() => _services.Clear();
}
