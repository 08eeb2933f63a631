using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine;

/// <summary>Runs and services made of test doubles, reached as <c>RuntimeServices.ForTests</c> and <c>Runtime.CreateForTests</c>.</summary>
public static class TestServices
{
    extension(RuntimeServices)
    {
        /// <summary>Doubles for every service, for tests and tools: in-memory preferences, a recorded log, a scripted network, a decoder that reads PNG headers.</summary>
        public static RuntimeServices ForTests(int seed = 1, IAssetSource? assets = null, IRenderer? renderer = null) => new()
        {
            Renderer = renderer ?? new NullRenderer(),
            Preferences = new MemoryPreferenceStore(),
            Log = new ListLog(),
            Random = new SeededRandom(seed),
            Network = new ScriptedNetwork(),
            UrlOpener = new RecordingUrlOpener(),
            Application = new TestApplication(),
            Analytics = new RecordingAnalytics(),
            Advertising = new RecordingAdvertisingService(),
            Audio = new SilentAudio(),
            Assets = assets ?? new GeneratedAssets(),
            ImageDecoder = new PngHeaderDecoder(),
            Photos = new RecordingPhotoAlbum(),
        };
    }

    extension(Runtime)
    {
        /// <summary>A run with test doubles for every service.</summary>
        public static Runtime CreateForTests(int seed = 1) => new(RuntimeServices.ForTests(seed));
    }
}
