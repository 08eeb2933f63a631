using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Seamwright.Desktop.Host;

/// <summary>
/// Work done at start-up, on other threads, so that it does not happen on the game's thread in the middle of play.
/// </summary>
public static class StartUpWarmUp
{
    /// <summary>
    /// Compiles every plain method and constructor of the assemblies that are not precompiled. Code is compiled once,
    /// optimised, at its first call; without this, the first press of a button in a scene compiles what it runs in
    /// that very frame. Generic code is left out: it is compiled for each use the game makes of it. An assembly
    /// precompiled ahead of time (ReadyToRun, as in the packages) is left out too: its code is only looked up, and
    /// looking it up ahead made start-up slower without sparing play any compiling. The work is shared by up to
    /// <paramref name="threads"/> threads (on one it takes some 0.6 s); what is compiled already is passed over.
    /// Returns how many were compiled.
    /// </summary>
    /// <remarks>
    /// The methods are found in the assemblies' metadata and compiled by handle: asked of reflection, each method's
    /// object (and the lists of them) would be made on the way, megabytes of it while start-up's compiling runs on into play.
    /// </remarks>
    public static unsafe int Code(IEnumerable<Assembly> assemblies, int threads = 1)
    {
        var methods = new List<(ModuleHandle Module, int Token)>();
        foreach (var assembly in assemblies)
        {
            if (IsPrecompiled(assembly) || !assembly.TryGetRawMetadata(out byte* blob, out int length)) continue;
            var metadata = new MetadataReader(blob, length);
            var module = assembly.ManifestModule.ModuleHandle;
            foreach (var typeHandle in metadata.TypeDefinitions)
            {
                // a type nested in a generic one carries its parameters too
                if (metadata.GetTypeDefinition(typeHandle).GetGenericParameters().Count > 0) continue;
                foreach (var methodHandle in metadata.GetTypeDefinition(typeHandle).GetMethods())
                {
                    var method = metadata.GetMethodDefinition(methodHandle);
                    if (method.GetGenericParameters().Count > 0 || !HasBody(method.Attributes, method.ImplAttributes)) continue;
                    methods.Add((module, MetadataTokens.GetToken(methodHandle)));
                }
            }
        }
        if (methods.Count == 0) return 0;
        int compiled = 0;
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, methods.Count, 64),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) },
            range =>
            {
                int n = 0;
                for (int i = range.Item1; i < range.Item2; i++) n += Prepare(methods[i].Module, methods[i].Token);
                Interlocked.Add(ref compiled, n);
            });
        return compiled;
    }

    /// <summary>
    /// Whether the assembly's file carries native code compiled ahead of time (a ReadyToRun image). An assembly with
    /// no file of its own (loaded from bytes, or bundled into a single file) counts as not precompiled.
    /// </summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        if (assembly.IsDynamic || string.IsNullOrEmpty(assembly.Location)) return false;
        try
        {
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            return pe.PEHeaders.CorHeader is { } cor && (cor.Flags & CorFlags.ILLibrary) != 0 && cor.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    private static bool HasBody(MethodAttributes attributes, MethodImplAttributes impl) =>
        (attributes & (MethodAttributes.Abstract | MethodAttributes.PinvokeImpl)) == 0
        && (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static int Prepare(ModuleHandle module, int token)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(module.ResolveMethodHandle(token));
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            return 0;
        }
    }
}
