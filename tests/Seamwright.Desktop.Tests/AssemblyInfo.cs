// the game keeps its run in statics and raylib has one window per process: runs must not overlap
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Seamwright.Desktop.Tests
{
    internal static class TestCacheFolder
    {
        // the game keeps rasters in the user's cache folder: runs made by the tests keep theirs in a folder of their own
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void PointAtTemp() =>
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Directory.CreateTempSubdirectory("seamwright-test-cache-").FullName);
    }
}
