using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tower.Engine.Runtime;

/// <summary>
/// Compiles the game's own methods ahead of their first call, on a background thread, so that the
/// first floor of a battle does not stop to compile fifty methods at once. It starts with the first
/// runtime of the process and is long done by the time the loading cover lifts (three seconds).
/// </summary>
public static class CodeWarmup
{
    static readonly object gate = new();
    static Task? task;

    /// <summary>How long the compiling took, once it is done.</summary>
    public static TimeSpan Elapsed { get; private set; }
    /// <summary>Methods compiled ahead.</summary>
    public static int Methods { get; private set; }

    /// <summary>Starts compiling the methods of the assemblies (once per process; later calls add nothing).</summary>
    public static Task Start(IEnumerable<Assembly> assemblies)
    {
        lock (gate)
        {
            if (task != null) return task;
            var list = assemblies.Append(typeof(CodeWarmup).Assembly).Distinct().ToArray();
            var thread = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            task = thread.Task;
            new Thread(() =>
            {
                var clock = Stopwatch.StartNew();
                foreach (var a in list) Prepare(a);
                Elapsed = clock.Elapsed;
                thread.SetResult();
            }) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
            return task;
        }
    }

    /// <summary>Done, or never started.</summary>
    public static bool Done => task?.IsCompleted ?? true;

    /// <summary>Waits for the compiling to end (a benchmark standing in for the cover's three seconds).</summary>
    public static void Wait() => task?.Wait();

    static void Prepare(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
                if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    Methods++;
                }
                catch (Exception) { /* a method that cannot be compiled ahead is compiled when first called */ }
            }
        }
    }
}
