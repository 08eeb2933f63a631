using System.Reflection;
using System.Runtime.CompilerServices;

namespace Seamwright.Desktop.Host;

/// <summary>
/// Work done at start-up, on other threads, so that it does not happen on the game's thread in the middle of play.
/// </summary>
public static class StartUpWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Compiles every plain method and constructor of the assemblies. Code is compiled once, optimised, at its first
    /// call; without this, the first press of a button in a scene compiles what it runs in that very frame. Generic
    /// code is left out: it is compiled for each use the game makes of it. The work is shared by up to
    /// <paramref name="threads"/> threads (on one it took some 0.6 s); what is compiled already is passed over.
    /// Returns how many were compiled.
    /// </summary>
    public static int Code(IEnumerable<Assembly> assemblies, int threads = 1)
    {
        var methods = new List<MethodBase>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type == null || type.ContainsGenericParameters) continue;
                methods.AddRange(type.GetMethods(Declared));
                methods.AddRange(type.GetConstructors(Declared));
            }
        }
        int compiled = 0;
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, methods.Count, 64),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) },
            range =>
            {
                int n = 0;
                for (int i = range.Item1; i < range.Item2; i++) n += Prepare(methods[i]);
                Interlocked.Add(ref compiled, n);
            });
        return compiled;
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return 0;
        }
    }
}
