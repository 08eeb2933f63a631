using System.Reflection;
using System.Runtime.CompilerServices;

namespace Seamwright.Desktop.Host;

/// <summary>
/// Compiles the game's own code on another thread while the first scenes play. Code is compiled once, optimised, at
/// its first call; without this, the first press of a button in a scene compiles what it runs in that very frame.
/// Generic code is left out: it is compiled for each use that the game makes of it.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles every plain method and constructor of the assemblies; returns how many were compiled.</summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
        foreach (var assembly in assemblies)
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
            foreach (var type in types)
            {
                if (type == null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Prepare(method);
                foreach (var ctor in type.GetConstructors(Declared)) compiled += Prepare(ctor);
            }
        }
        return compiled;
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
