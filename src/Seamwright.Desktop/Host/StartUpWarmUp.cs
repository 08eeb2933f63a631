using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Seamwright.Desktop.Host;

/// <summary>
/// Work done at start-up, on other threads, so that it does not happen on the game's thread in the middle of play.
/// </summary>
public static class StartUpWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Type[] CheckTargets =
    [
        typeof(IDisposable), typeof(ICloneable), typeof(IEnumerable), typeof(IComparable), typeof(IFormattable),
        typeof(ICollection), typeof(IList), typeof(IConvertible), typeof(IEquatable<int>), typeof(Attribute),
    ];

    /// <summary>
    /// Grows the runtime's cache of type checks to its full size. The cache starts small and grows on demand, on
    /// whatever thread misses it: a check the game's thread makes in the middle of play (storing a behaviour in a
    /// list is one) could otherwise be the one that makes its new, bigger table, 24 KB allocated in a steady frame at a
    /// moment that depends on what every other thread checked before. Every class of the loaded assemblies checked
    /// against a few common interfaces and bases takes it to its largest size, after which a check allocates nothing.
    /// Returns the number of checks.
    /// </summary>
    public static int TypeChecks()
    {
        int checks = 0;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var t in TypesOf(assembly))
            {
                if (t == null || t.IsGenericTypeDefinition) continue;
                foreach (var target in CheckTargets)
                {
                    _ = target.IsAssignableFrom(t);
                    checks++;
                }
            }
        }
        return checks;
    }

    /// <summary>
    /// Compiles every plain method and constructor of the assemblies. Code is compiled once, optimised, at its first
    /// call; without this, the first press of a button in a scene compiles what it runs in that very frame. Generic
    /// code is left out: it is compiled for each use the game makes of it. Returns how many were compiled.
    /// </summary>
    public static int Code(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type == null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Prepare(method);
                foreach (var ctor in type.GetConstructors(Declared)) compiled += Prepare(ctor);
            }
        }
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
