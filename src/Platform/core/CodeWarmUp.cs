using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hearth.Platform;

/// <summary>
/// Compiles the code of whole assemblies on a spare core, without running any of it, so that the first time a
/// screen or the world calls a method its code is ready: otherwise a frame that first opens the board or a
/// dialog spends tens of milliseconds compiling. Compiled code belongs to the process, so it is done once a
/// process; a method that cannot be prepared ahead is left to be compiled when first called.
/// </summary>
public static class CodeWarmUp
{
    private static int _started;

    /// <summary>True once a warm-up was started in this process.</summary>
    public static bool Started => Volatile.Read(ref _started) != 0;

    /// <summary>
    /// Starts preparing, on a background thread, the code of the lead types (with the types nested in
    /// them: their lambdas and iterators), then of this layer and of every loaded assembly built on it (the window
    /// backend, the launcher), then of the rest of the given assembly.
    /// </summary>
    public static void Start(Assembly first, params Type[] lead)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var platform = typeof(CodeWarmUp).Assembly;
        var name = platform.GetName().Name;
        // This layer and the backend draw the loading screen's frames meanwhile: they come before the rest of the
        // given assembly, which is wanted later.
        var order = new[] { platform }
            .Concat(AppDomain.CurrentDomain.GetAssemblies().Where(a => a != first && a.GetReferencedAssemblies().Any(r => r.Name == name)))
            .Append(first).Distinct().ToArray();
        var thread = new Thread(() => Prepare(lead, order))
        {
            // Of normal priority: a busy machine would starve a lower one until after the code is needed.
            IsBackground = true,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    private static void Prepare(Type[] lead, Assembly[] assemblies)
    {
        var done = new HashSet<Type>();
        Prepare(lead, done);
        foreach (var asm in assemblies)
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.OfType<Type>().ToArray();
            }

            Prepare(types, done);
        }
    }

    /// <summary>
    /// Compiles every method and constructor of the types and of the types nested in them (the closures and
    /// routines the compiler makes), without running any; static initialisers are not compiled here, though the
    /// runtime may run them. Returns the methods that could not be prepared, with why; they compile when first called.
    /// </summary>
    public static IReadOnlyList<string> Prepare(IEnumerable<Type> types) => Prepare(types, new HashSet<Type>());

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
                                          BindingFlags.Public | BindingFlags.NonPublic;

    private static List<string> Prepare(IEnumerable<Type> types, HashSet<Type> done)
    {
        var failed = new List<string>();
        var queue = new Queue<Type>(types);
        while (queue.TryDequeue(out var t))
        {
            if (!done.Add(t)) continue;
            foreach (var n in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) queue.Enqueue(n);
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared & ~BindingFlags.Static)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                try
                {
                    if (m.GetMethodBody() == null) continue;
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
                {
                    failed.Add($"{t.FullName}.{m.Name}: {e.Message}");
                }
            }
        }

        return failed;
    }
}
