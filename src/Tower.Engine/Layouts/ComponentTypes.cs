/*
 * Maps class names to component types, filled by scanning assemblies or one type at a time, so
 * that LayoutBuilder can turn a layout's class name into a type to create.
 */
using System.Reflection;
using Tower.Engine.Runtime;

namespace Tower.Engine.Layouts;

/// <summary>The component classes a layout may name, by their class name.</summary>
public sealed class ComponentTypes
{
    readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public void Register(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) throw new ArgumentException($"{t} is not a component class");
        // Registering the same type again is harmless; only two different classes sharing a short
        // name clash.
        if (_types.TryGetValue(t.Name, out var old) && old != t)
            throw new InvalidOperationException($"two component classes are named {t.Name}: {old.FullName} and {t.FullName}");
        _types[t.Name] = t;
    }

    public void RegisterAssembly(Assembly a)
    {
        // LayoutBuilder creates components without arguments, so classes lacking a public
        // parameterless constructor are passed over.
        foreach (var t in a.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                Register(t);
    }

    public Type? Find(string name) => _types.TryGetValue(name, out var t) ? t : null;
}
