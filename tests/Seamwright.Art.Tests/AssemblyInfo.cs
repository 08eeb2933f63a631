namespace Seamwright.Art.Tests
{
    internal static class TestCacheFolder
    {
        // the raster cache lives in the user's cache folder: the tests keep theirs in a folder of their own
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void PointAtTemp() =>
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Directory.CreateTempSubdirectory("seamwright-test-cache-").FullName);
    }
}
