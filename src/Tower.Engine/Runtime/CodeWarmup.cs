using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Engine.Runtime;

/// <summary>
/// Compiles the game's own methods ahead of their first call, on a background thread, so that the
/// first floor of a battle does not stop to compile fifty methods at once. It starts with the first
/// runtime of the process and is long done by the time the loading cover lifts (three seconds).
/// The library code behind the JSON helper is compiled too, by using it once the way the game does.
/// </summary>
public static class CodeWarmup
{
    static readonly object Gate = new();
    static Task? _task;

    /// <summary>How long the compiling took, once it is done.</summary>
    public static TimeSpan Elapsed { get; private set; }
    /// <summary>Methods compiled ahead.</summary>
    public static int Methods { get; private set; }

    /// <summary>Starts compiling the methods of the assemblies (once per process; later calls add nothing).</summary>
    public static Task Start(IEnumerable<Assembly> assemblies)
    {
        lock (Gate)
        {
            if (_task != null) return _task;
            var list = assemblies.Append(typeof(CodeWarmup).Assembly).Distinct().ToArray();
            var thread = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _task = thread.Task;
            new Thread(() =>
            {
                var clock = Stopwatch.StartNew();
                foreach (var a in list) Prepare(a);
                RehearseJson();
                Elapsed = clock.Elapsed;
                thread.SetResult();
            }) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
            return _task;
        }
    }

    /// <summary>Done, or never started.</summary>
    public static bool Done => _task?.IsCompleted ?? true;

    /// <summary>Waits for the compiling to end (a benchmark standing in for the cover's three seconds).</summary>
    public static void Wait() => _task?.Wait();

    /// <summary>
    /// The library code the game reaches through its JSON helper is compiled at its first call, and a
    /// few of those methods (the vectorised text scans above all) take a millisecond or more each: a
    /// record is built, written, read back, changed and written again once here, the way the floors and
    /// the settlement do it, so none of that waits for the first floor or the end of the run.
    /// </summary>
    static void RehearseJson()
    {
        try
        {
            var built = new JsonObject
            {
                ["num"] = 1, ["long"] = 1L << 40, ["double"] = 2.5, ["float"] = 0.5f, ["name"] = "累计通过A层 \"x\"",
                ["entry"] = new JsonObject { ["receive"] = 1000, ["text"] = "金币" },
                ["list"] = new JsonArray(1, 2.5, "三"),
            };
            long sum = Json.Int(built["num"]) + Json.Long(built["long"]) + (long)Json.Float(built["double"]) + (long)Json.Float(built["float"]);
            string text = Json.Text(built);
            var parsed = Json.ParseObject(text)!;
            sum += Json.Int(parsed["num"]) + Json.Long(parsed["long"]) + (long)Json.Float(parsed["double"]) + Json.Int(parsed["entry"]!["receive"]);
            parsed["num"] = Json.Int(parsed["num"]) + 1;
            parsed["double"] = Json.Float(parsed["double"]) * 2;
            parsed["entry"]!["text"] = Json.Str(parsed["entry"]!["text"]) + Json.Str(parsed["num"]) + Json.Str(parsed["double"]) + Json.Str(parsed["list"]);
            text = Json.Text(parsed);
            GC.KeepAlive(sum + text.Length);
        }
        catch (Exception) { /* a rehearsal that fails leaves the compiling to the first real call */ }
    }

    static void Prepare(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types) Methods += Prepare(type);
    }

    /// <summary>Compiles the methods a type declares, now, on this thread (not its nested types'
    /// nor generic ones); returns how many it compiled.</summary>
    public static int Prepare(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface) return 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int prepared = 0;
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
            if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            try
            {
                // a method nobody has reached yet may have no entry point of its own, and then
                // PrepareMethod quietly compiles nothing (the sealed interface methods of an
                // iterator, for one): asking for its address first gives it one
                method.MethodHandle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                prepared++;
            }
            catch (Exception) { /* a method that cannot be compiled ahead is compiled when first called */ }
        }
        return prepared;
    }
}
