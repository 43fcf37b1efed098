using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orbfall.Engine.Runtime;

/// <summary>
/// Compiles the methods of a few types on a worker thread before they are first called, without
/// calling them: a build that compiles at run time (every method fully optimised at its first
/// call) would otherwise compile a collapse's or a chain's code in the frames where it first
/// happens. Nothing runs, so nothing of play changes. A build compiled ahead of time has nothing
/// to compile, and then this does nothing.
/// </summary>
public static class CompileAhead
{
    private const DynamicallyAccessedMemberTypes Methods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private static readonly Lock Gate = new();
    private static readonly HashSet<Type> Started = new();

    /// <summary>
    /// Compiles every method and constructor declared by <paramref name="types"/> (generic ones
    /// left out) on a worker thread; types already handed over in this process are skipped.
    /// </summary>
    public static Task Start(params Type[] types)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return Task.CompletedTask;
        lock (Gate)
        {
            var fresh = types.Where(Started.Add).ToList();
            if (fresh.Count == 0) return Task.CompletedTask;
            var task = Task.Run(() => Compile(fresh));
            Running.Add(task);
            return task;
        }
    }

    private static readonly List<Task> Running = new();

    /// <summary>Ends when every compilation started so far has ended (benchmarks wait for it as a player's first seconds would).</summary>
    public static Task WhenDone()
    {
        lock (Gate) return Task.WhenAll(Running.ToArray());
    }

    /// <summary>What <see cref="Start"/> runs: returns how many methods were compiled.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only called where code is compiled at run time, where nothing is trimmed.")]
    public static int Compile(IEnumerable<Type> types)
    {
        var compiled = 0;
        foreach (var type in types) compiled += CompileType(type);
        return compiled;
    }

    private static int CompileType([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (type.ContainsGenericParameters) return 0;
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var compiled = 0;
        foreach (var method in type.GetMethods(declared)) compiled += Prepare(method);
        foreach (var constructor in type.GetConstructors(declared)) compiled += Prepare(constructor);
        return compiled;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
        {
            // A method the runtime will not compile alone (one needing its generic context) is compiled at its first call, as before.
            return 0;
        }
    }
}
