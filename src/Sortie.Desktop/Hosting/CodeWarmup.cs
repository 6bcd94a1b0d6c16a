using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Compiles the game's code on a worker thread while the splash is held, so that the frames which build and
/// first play the game scene, right after it, do not stop to compile each method they meet. Only compiling is
/// done ahead: nothing is called, and a method that cannot be compiled alone (generic ones) is left to run time.
/// A precompiled (Release) build has that code already; there it does nothing, since compiling the rest would
/// only load what play never uses (the schema checker, the report's chart library) while the splash is up.
/// </summary>
internal static class CodeWarmup
{
    private static int s_started;

#if PRECOMPILED
    private static readonly bool Precompiled = true;
#else
    private static readonly bool Precompiled = false;
#endif

    /// <summary>Starts once; later calls do nothing.</summary>
    public static void Start()
    {
        if (Precompiled || Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }

        var thread = new Thread(Run) { Name = "Warm-up", IsBackground = true, Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Run()
    {
        // The game first (its scene is what comes next), then the engine under it, then the window's drawing.
        foreach (var assembly in new[] { typeof(Quarn.GameScene).Assembly, typeof(Sortie.Engine.Core.World).Assembly, typeof(CodeWarmup).Assembly })
        {
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
                foreach (var method in type.GetMethods(all))
                {
                    Prepare(method);
                }

                foreach (var constructor in type.GetConstructors(all))
                {
                    Prepare(constructor);
                }
            }
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return [.. ex.Types.OfType<Type>()];
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MemberAccessException)
        {
            // Left to be compiled when it is first called, as it would have been.
        }
    }
}
