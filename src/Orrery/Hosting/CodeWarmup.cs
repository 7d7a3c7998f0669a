using System.Reflection;
using System.Runtime.CompilerServices;
using Orrery.Engine.Diagnostics;

namespace Orrery.Hosting;

/// <summary>
/// Compiles the game's own code on a worker thread of low priority once the first frame is
/// shown, so the first tap, the first room entered and the first animation played do not wait
/// for the compiler in the frame that needs them. What the player does first is compiled on the
/// spot as before; the rest is ready by the time they get there.
/// </summary>
internal static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        thread.Start();
    }

    private static void Run(Assembly[] assemblies)
    {
        var count = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(t => t is not null)!]; }
            foreach (var type in types)
            {
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        count++;
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
                    {
                        // Some methods cannot be compiled ahead (those with unusual signatures): they are compiled when called.
                    }
                }
            }
        }
        Log.Info($"Code warm-up: {count} methods compiled in {clock.ElapsedMilliseconds} ms");
    }
}
