using System.Collections;
using System.Reflection;

namespace Seamwright.Desktop.Host;

/// <summary>
/// Grows the runtime's cache of type checks to its full size before play. The cache starts small and grows on
/// demand, on whatever thread misses it: a type check the game's thread makes in the middle of play (storing a
/// behaviour in a list is one) could otherwise be the one that makes its new, bigger table, 24 KB allocated in a steady
/// frame at a moment that depends on what every other thread checked before. A few thousand checks of different kinds
/// at start-up, on another thread, take it to its largest size, after which a check allocates nothing.
/// </summary>
public static class TypeCheckWarmUp
{
    private static readonly Type[] Targets =
    [
        typeof(IDisposable), typeof(ICloneable), typeof(IEnumerable), typeof(IComparable), typeof(IFormattable),
        typeof(ICollection), typeof(IList), typeof(IConvertible), typeof(IEquatable<int>), typeof(Attribute),
    ];

    /// <summary>Checks every class of the loaded assemblies against a few common interfaces and bases; returns the number of checks.</summary>
    public static int Run()
    {
        int checks = 0;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t == null || t.IsGenericTypeDefinition) continue;
                foreach (var target in Targets)
                {
                    _ = target.IsAssignableFrom(t);
                    checks++;
                }
            }
        }
        return checks;
    }
}
