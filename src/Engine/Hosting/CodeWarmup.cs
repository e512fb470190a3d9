using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trailblaze.Engine.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread while the first scene is built, so
/// the main thread seldom waits for the compiler when the game first meets a method.
/// </summary>
public static class CodeWarmup
{
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Prepare(assemblies)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>The same for a few types only (the code an option adds to a run).</summary>
    public static void Start(params Type[] types)
    {
        var thread = new Thread(() => Prepare(types)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Prepare(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null)!; }
            Prepare(types);
        }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Prepare(Type[] types)
    {
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            // Warming up is only a head start: whatever reflection or the compiler refuses here is simply
            // compiled when first called, and nothing may escape this thread and end the game.
            try
            {
                foreach (var m in type.GetMethods(All)) Prepare(m);
                foreach (var c in type.GetConstructors(All)) Prepare(c);
            }
            catch (Exception) { }
        }
    }

    private static void Prepare(MethodBase m)
    {
        try
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return;
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception) { /* a method the runtime cannot compile ahead is compiled when first called, as ever */ }
    }
}
