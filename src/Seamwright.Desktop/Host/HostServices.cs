using Seamwright.Art;
using Seamwright.Desktop.Ads;
using Seamwright.Desktop.Audio;
using Seamwright.Desktop.CommandLine;
using Seamwright.Desktop.Photos;
using Seamwright.Desktop.Rendering;
using Seamwright.Desktop.Services;
using Seamwright.Engine;
using Seamwright.Engine.Services;
using Seamwright.Game;
using Seamwright.Game.Promo;

namespace Seamwright.Desktop.Host;

/// <summary>
/// The real services of one run and the run itself, built from the command line: the log, the store, the window (or
/// none), the art and sounds, the network, the adverts, the grown-ups' gate and the photo album.
/// </summary>
internal sealed class HostServices : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    private HostServices() { }

    public required Options Options { get; init; }
    public required string AssetsRoot { get; init; }
    public required IHostSurface Surface { get; init; }
    public required Runtime Runtime { get; init; }
    public required RuntimeServices Services { get; init; }
    public required HouseAdService Ads { get; init; }
    public required ParentalGate Gate { get; init; }
    public required PhotoAlbum Album { get; init; }

    public static HostServices Build(Options o)
    {
        var owned = new List<IDisposable>();
        try
        {
            var log = Own(owned, new GameLog(o.LogFile));
            var assetsRoot = AssetPaths.FindAssetsRoot() ?? throw new InvalidOperationException("the assets folder was not found beside the program");
            var catalogReady = LoadCatalog(assetsRoot);
            // the glyphs too, for a window: rasterising them takes longer than opening it
            var fontsReady = o.Headless ? null : Task.Run(() => FontSet.Prepare(Path.Combine(assetsRoot, "fonts")));
            // the game's code is compiled meanwhile too, on a few threads, so that a first press in play does not
            // compile what it runs; a package is precompiled, and there this finds nothing to do
            Task.Run(() => StartUpWarmUp.Code([typeof(GameHost).Assembly, typeof(Runtime).Assembly, typeof(GameSetup).Assembly],
                threads: o.Headless ? 1 : Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, 6)));

            var prefsPath = o.PrefsFile ?? PreferencePaths.Default();
            var prefs = Own(owned, new PreferenceFile(prefsPath, log));
            foreach (var (key, value) in o.Prefs) prefs.SetInt(key, value);

            IHostSurface surface = o.Headless
                ? new HeadlessSurface(o.WindowWidth ?? 1920, o.WindowHeight ?? 1080)
                : new WindowSurface(o, catalogReady, fontsReady!, log, assetsRoot);
            Own(owned, surface);
            StartTrace.Mark("surface ready");
            var catalog = catalogReady.GetAwaiter().GetResult();

            var network = Own(owned, new SystemNetwork(o.Offline));
            var ads = new HouseAdService(new HouseAdSettings { FailingUnits = o.AdFailUnits }, () => network.Reachability != NetworkReachability.NotReachable);
            // every link that leaves the game passes a question for grown-ups first
            var gate = new ParentalGate(new SystemUrlOpener());
            var album = new PhotoAlbum(o.PicturesDir ?? PicturesFolder.Default(), log,
                new PhotoPainter(catalog.Art, FontSet.PickFontFile(Path.Combine(assetsRoot, "fonts"))));
            var analytics = Own(owned, new AnalyticsFile(AnalyticsFile.PathBeside(prefsPath), log));
            var services = new RuntimeServices
            {
                Preferences = prefs,
                Log = log,
                Random = new SeededRandom(o.Seed ?? Environment.TickCount),
                Network = network,
                UrlOpener = gate,
                Application = new DesktopApplication(),
                Analytics = analytics,
                Advertising = ads,
                Audio = surface.Audio,
                Assets = catalog,
                Renderer = surface.Renderer,
                ImageDecoder = new SkiaImageDecoder(),
                Photos = album,
            };
            var runtime = new Runtime(services) { DrawWorld = !o.Headless };
            // a fixed-step run takes in web answers and decoded pictures at frames of its own, not when threads finish
            runtime.Arrivals.Holds = o.FixedStepHz != null;
            network.Arrivals = runtime.Arrivals;
            runtime.Resize(surface.Width, surface.Height);
            runtime.Ui.TrackHover = !o.Headless;
            var host = new HostServices
            {
                Options = o,
                AssetsRoot = assetsRoot,
                Surface = surface,
                Runtime = runtime,
                Services = services,
                Ads = ads,
                Gate = gate,
                Album = album,
            };
            host._owned.AddRange(owned);
            return host;
        }
        catch
        {
            Dispose(owned);
            throw;
        }
    }

    /// <summary>The layers over every scene: adverts first, so the grown-ups' question is drawn over a covering advert.</summary>
    public void AttachLayers()
    {
        Ads.Attach(Runtime);
        Gate.Attach(Runtime);
    }

    // the art is read and the sounds made on other threads while the window opens
    private static async Task<AssetCatalog> LoadCatalog(string assetsRoot)
    {
        var art = Task.Run(() => { var a = ArtLibrary.Load(Path.Combine(assetsRoot, "art")); StartTrace.Mark("art listed"); return a; });
        var sounds = Task.Run(() => { var s = SoundBank.Render(); StartTrace.Mark("sounds made"); return s; });
        return new AssetCatalog(await art.ConfigureAwait(false), await sounds.ConfigureAwait(false));
    }

    private static T Own<T>(List<IDisposable> owned, T thing) where T : IDisposable
    {
        owned.Add(thing);
        return thing;
    }

    // what was made last goes first: the store is saved while the log it writes to is still open
    private static void Dispose(List<IDisposable> owned)
    {
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        owned.Clear();
    }

    public void Dispose() => Dispose(_owned);
}
