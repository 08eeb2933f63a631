using System.Diagnostics;
using Seamwright.Desktop.Ads;
using Seamwright.Desktop.Audio;
using Seamwright.Desktop.CommandLine;
using Seamwright.Desktop.Photos;
using Seamwright.Desktop.Rendering;
using Seamwright.Desktop.Services;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Game;
using Seamwright.Game.Promo;

namespace Seamwright.Desktop.Host;

/// <summary>Runs the game from the command line: builds the services, starts the first scene and steps frames until an exit condition.</summary>
public static class GameHost
{
    public const int ExitDone = 0, ExitFailed = 1, ExitUsage = 2, ExitAutoplayTimeout = 3;

    public static int Run(string[] args)
    {
        Options options;
        InputScript? script = null;
        try
        {
            options = OptionParser.Parse(args);
            if (options.Help)
            {
                Console.Out.WriteLine(OptionParser.Usage);
                return ExitDone;
            }
            if (options.Version)
            {
                Console.Out.WriteLine(GameVersion.Text);
                return ExitDone;
            }
            if (options.Headless && options.Screenshot != null) throw new UsageException("--screenshot needs the window (leave out --headless)");
            // found out now rather than after the whole run
            CheckWritable("--screenshot", options.Screenshot);
            CheckWritable("--inspect", options.Inspect);
            CheckWritable("--log-file", options.LogFile);
            if (options.InputScript != null) script = ReadScript(options.InputScript);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("seamwright: " + e.Message);
            Console.Error.WriteLine(OptionParser.Usage);
            return ExitUsage;
        }

        try
        {
            return Play(options, script);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("seamwright: " + e.Message);
            Console.Error.WriteLine(OptionParser.Usage);
            return ExitUsage;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("seamwright: the game failed: " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
            if (Environment.GetEnvironmentVariable("SEAMWRIGHT_TRACE") == "1") Console.Error.WriteLine(e);
            return ExitFailed;
        }
    }

    // the art is read and the sounds made on other threads while the window opens
    private static async Task<AssetCatalog> LoadCatalog(string assetsRoot)
    {
        var art = Task.Run(() => { var a = ArtLibrary.Load(Path.Combine(assetsRoot, "art")); StartTrace.Mark("art listed"); return a; });
        var sounds = Task.Run(() => { var s = SoundBank.Render(); StartTrace.Mark("sounds made"); return s; });
        return new AssetCatalog(await art.ConfigureAwait(false), await sounds.ConfigureAwait(false));
    }

    private static int Play(Options o, InputScript? script)
    {
        var started = Stopwatch.StartNew();
        StartTrace.Mark("main");
        // first, so that a signal during start-up too ends the run through its saving exit
        using var signals = new StopSignals();
        // before any other thread runs and before GL loads, where the driver reads it
        string? shaderCacheOff = o.Headless ? null : Window.ShaderCache.KeepFromFullDisk();
        // from the start, so that what start-up allocates is counted too
        using var gcTrace = Environment.GetEnvironmentVariable("SEAMWRIGHT_GC_TRACE") == "1" ? new GcTrace(Console.Error) : null;
        using var log = new GameLog(o.LogFile);
        if (shaderCacheOff != null) log.Write(shaderCacheOff);
        var assetsRoot = AssetPaths.FindAssetsRoot() ?? throw new InvalidOperationException("the assets folder was not found beside the program");
        var catalogReady = LoadCatalog(assetsRoot);
        // the glyphs too, for a window: rasterising them takes longer than opening it
        var fontsReady = o.Headless ? null : Task.Run(() => FontSet.Prepare(Path.Combine(assetsRoot, "fonts")));
        // the game's code is compiled meanwhile too, on a few threads, so that a first press in play does not compile
        // what it runs (what is precompiled in a package is only looked up). Threads at work while the GL driver loads
        // once went with raylib crashing in its first texture: that was GLX failing to make a context now and then,
        // which the window now tries again (GameWindow.Open).
        Task.Run(() => StartUpWarmUp.Code([typeof(GameHost).Assembly, typeof(Runtime).Assembly, typeof(GameSetup).Assembly],
            threads: o.Headless ? 1 : Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, 6)));

        var prefsPath = o.PrefsFile ?? PreferencePaths.Default();
        using var prefs = new PreferenceFile(prefsPath, log);
        foreach (var (key, value) in o.Prefs) prefs.SetInt(key, value);

        IHostSurface surface = o.Headless
            ? new HeadlessSurface(o.WindowWidth ?? 1920, o.WindowHeight ?? 1080)
            : new WindowSurface(o, catalogReady, fontsReady!, log, assetsRoot);
        using var _ = surface;
        StartTrace.Mark("surface ready");
        var catalog = catalogReady.GetAwaiter().GetResult();

        using var network = new SystemNetwork(o.Offline);
        var ads = new HouseAdService(new HouseAdSettings { FailingUnits = o.AdFailUnits }, () => network.Reachability != NetworkReachability.NotReachable);
        // every link that leaves the game passes a question for grown-ups first
        var gate = new ParentalGate(new SystemUrlOpener());
        var album = new PhotoAlbum(o.PicturesDir ?? PicturesFolder.Default(), log,
            new PhotoPainter(catalog.Art, FontSet.PickFontFile(Path.Combine(assetsRoot, "fonts"))));
        var services = new RuntimeServices
        {
            Preferences = prefs,
            Log = log,
            Random = new SeededRandom(o.Seed ?? Environment.TickCount),
            Network = network,
            UrlOpener = gate,
            Application = new DesktopApplication(),
            Analytics = new AnalyticsFile(AnalyticsFile.PathBeside(prefsPath), log),
            Advertising = ads,
            Audio = surface.Audio,
            Assets = catalog,
            Renderer = surface.Renderer,
            ImageDecoder = new SkiaImageDecoder(),
            Photos = album,
        };
        Game.Flow.GrownUpTexts.Use(o.Lang ?? Game.Flow.GrownUpTexts.FromEnvironment(Environment.GetEnvironmentVariable));
        var runtime = new Runtime(services) { DrawWorld = !o.Headless };
        // a fixed-step run takes in web answers and decoded pictures at frames of its own, not when threads finish
        runtime.Arrivals.Holds = o.FixedStepHz != null;
        network.Arrivals = runtime.Arrivals;
        runtime.Resize(surface.Width, surface.Height);
        runtime.Ui.TrackHover = !o.Headless;
        GameSetup.RegisterScenes(runtime);
        PromoSetup.RegisterScenes(runtime);
        Game.Flow.StoreLinks.Base = o.StoreUrl ?? Game.Flow.StoreLinks.DefaultBase;
        PromoServer.BaseAddress = o.PromoUrl;
        // adverts first, so the grown-ups' question is drawn over a covering advert
        ads.Attach(runtime);
        gate.Attach(runtime);

        string startScene = o.Gallery ? Game.Gallery.ArtGalleryScene.SceneName : o.Scene ?? GameSetup.FirstScene(runtime);
        if (!runtime.Scenes.IsRegistered(startScene)) throw new UsageException($"unknown scene '{startScene}'");
        if (o.Level is { } level)
        {
            var err = GameSetup.ApplyLevel(level);
            if (err != null) throw new UsageException(err);
        }
        foreach (var (name, value) in o.States)
        {
            var err = GameSetup.State.TrySet(name, value);
            if (err != null) throw new UsageException(err);
        }

        AutoplayDriver? autoplay = null;
        HouseAdAutoplay? adAutoplay = null;
        if (o.Autoplay)
        {
            autoplay = new AutoplayDriver(runtime);
            GameSetup.RegisterAutoplay(autoplay);
            PromoSetup.RegisterAutoplay(autoplay);
            adAutoplay = new HouseAdAutoplay(ads, runtime);
            if (!autoplay.CanPlay(startScene))
            {
                Console.Error.WriteLine($"seamwright: the built-in player cannot play '{startScene}' yet");
                return ExitAutoplayTimeout;
            }
        }

        // the storm draws from a source of its own, so the game's draws stay those of its seed
        var storm = o.StormSeconds is { } stormSeconds ? new InputStorm(runtime, InputStorm.SeedFor(o.Seed ?? Environment.TickCount), stormSeconds) : null;

        TourRecorder? tour = null;
        if (o.Tour != null)
        {
            Directory.CreateDirectory(o.Tour);
            tour = new TourRecorder(o.Tour, Path.Combine(assetsRoot, "fonts", "Fredoka_600SemiBold.ttf"));
            if (autoplay != null) autoplay.TourRecording = true;
        }

        StartTrace.Mark("services ready");
        runtime.Scenes.LoadAsync(startScene);
        var goal = autoplay == null ? null : GameSetup.AutoplayGoal(startScene);
        bool allocTrace = Environment.GetEnvironmentVariable("SEAMWRIGHT_ALLOC_TRACE") == "1";
        // nothing is kept per frame unless asked for
        var stats = o.FrameStats || allocTrace ? new FrameStats() : null;
        if (stats != null && allocTrace)
        {
            // a developer's tool: every steady-state frame that allocates, and which step of it did
            stats.AllocationTrace = Console.Error;
            runtime.AllocationProbe = (what, bytes) =>
            {
                if (stats.Steady) Console.Error.WriteLine($"seamwright:   {what}: {bytes} bytes");
            };
        }
        var traced = services.Renderer as RaylibRenderer;
        var trace = traced != null ? FrameTrace.FromEnvironment(Console.Error) : null;
        if (trace != null)
        {
            runtime.PhaseProbe = trace.Mark;
            Console.Error.WriteLine($"seamwright: trace shaders compiled before the first frame in {traced!.ShaderCompileTime.TotalMilliseconds:0.0} ms");
        }
        float fixedDt = o.FixedStepHz is { } hz ? 1f / hz : 0f;
        var clock = Stopwatch.StartNew();
        double previous = 0;
        int exit = ExitDone;
        bool first = true;
        bool screenshotFailed = false;
        // start-up as the player sees it: the first frame, and the first one with all of its scene's art
        double firstFrameMs = -1, firstCompleteMs = -1;

        while (true)
        {
            if (signals.Requested || !surface.Poll(runtime)) break;
            double now = clock.Elapsed.TotalSeconds;
            float dt = fixedDt > 0 ? fixedDt : (float)Math.Clamp(now - previous, 0.0, 0.1);
            if (first && fixedDt <= 0) dt = 1f / 60f;
            previous = now;

            // script and storm times are unscaled, so they run on while a pop-up pauses the game
            script?.Feed(runtime.Input, runtime.Time.UnscaledTime);
            storm?.BeforeFrame();
            // the built-in player takes over once the script or the storm is over
            if ((script == null || script.Finished) && (storm == null || storm.Finished))
            {
                autoplay?.BeforeFrame();
                adAutoplay?.BeforeFrame();
            }

            stats?.BeginFrame();
            trace?.Begin();
            gcTrace?.NoteScene(runtime.Scenes.ActiveName);
            surface.BeginFrame();
            runtime.RunFrame(dt);
            if (firstFrameMs < 0) StartTrace.Mark("first frame's work done");
            // a photo asked for in the frame is recorded as part of its work
            album.AfterFrame(runtime);
            trace?.Mark("photos");
            stats?.EndWork(services.Renderer.DrawCalls, runtime.Scenes.ActiveName, runtime.Scenes.LoadCount);
            stats?.NoteArt(runtime.ArtPending);
            // a photo's outcome enters in the next frame under a fixed step, so that a run stays a function of its inputs
            if (fixedDt > 0) album.Settle();
            surface.AfterWork(runtime);
            if (tour != null && autoplay != null) tour.AfterWork(runtime, autoplay, surface.TakeScreenshot);
            trace?.Mark("window");
            if (first)
            {
                first = false;
                if (o.FrameStats) Console.Error.WriteLine($"seamwright: first frame after {started.Elapsed.TotalMilliseconds:0} ms");
                gcTrace?.StartUpDone();
            }

            bool last = false;
            if (goal != null && goal(runtime)) last = true;
            else if (services.Application.QuitRequested) { last = true; if (autoplay != null) exit = ExitAutoplayTimeout; }
            else if (o.ExitAfterFrames is { } frames && runtime.Time.FrameCount >= frames) { last = true; if (autoplay != null) exit = ExitAutoplayTimeout; }
            else if (o.ExitAfterSeconds is { } secs && runtime.Time.UnscaledTime >= secs - 1e-9) { last = true; if (autoplay != null) exit = ExitAutoplayTimeout; }

            if (last) tour?.Finish(runtime, surface.TakeScreenshot);
            // the screenshot is read back before the frame is presented, while it can still be read
            if (last && o.Screenshot != null && !surface.TakeScreenshot(o.Screenshot))
            {
                Console.Error.WriteLine($"seamwright: could not write the screenshot '{o.Screenshot}'");
                screenshotFailed = true;
            }
            surface.Present();
            trace?.Mark("swap");
            if (firstFrameMs < 0)
            {
                firstFrameMs = started.Elapsed.TotalMilliseconds;
                StartTrace.Mark("first frame shown");
            }
            if (firstCompleteMs < 0 && !runtime.ArtPending)
            {
                firstCompleteMs = started.Elapsed.TotalMilliseconds;
                StartTrace.Mark("first frame with all its art");
            }
            stats?.EndFrame();
            trace?.End(runtime.Scenes.ActiveName, traced!.TakeFrameCosts());
            if (last) break;
            surface.WaitForNextFrame();
            if (o.Headless && fixedDt <= 0) HeadlessSurface.Pace(clock, now);
        }

        album.Settle();
        gcTrace?.Report();
        if (tour?.WriteContactSheet() is { } sheet) Console.Out.WriteLine("tour: " + sheet);
        if (o.Inspect != null) InspectWriter.Write(o.Inspect, runtime, GameSetup.State);
        if (o.FrameStats && stats != null)
        {
            foreach (var line in stats.SceneLines()) Console.Error.WriteLine("seamwright: " + line);
            // the process's start is known to about a hundredth of a second
            double before = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - started.Elapsed.TotalMilliseconds;
            Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"seamwright: from the process's start: first frame shown after {before + firstFrameMs:0} ms, first with all its art after {(firstCompleteMs < 0 ? -1 : before + firstCompleteMs):0} ms"));
            if (services.Renderer is RaylibRenderer drawn)
            {
                Console.Error.WriteLine($"seamwright: pictures readied in the middle of a scene (drawn before they were ready, or larger): {drawn.LateRasterisations}");
                Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"seamwright: art readied {drawn.ReadiedMegapixels:0.0} Mpx, held at exit {drawn.HeldMegapixels:0.0} Mpx, drawn in one frame at most {drawn.PeakFrameMegapixels:0.0} Mpx"));
                var gc = GC.GetGCMemoryInfo();
                Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"seamwright: managed heap {gc.HeapSizeBytes / 1048576.0:0} MB (committed {gc.TotalCommittedBytes / 1048576.0:0} MB), collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, peak resident {Environment.WorkingSet / 1048576.0:0} MB now"));
            }
            Console.Out.WriteLine(stats.ToJson());
        }
        if (screenshotFailed) return ExitFailed;
        if (exit == ExitAutoplayTimeout) Console.Error.WriteLine("seamwright: autoplay did not reach its goal in time");
        return exit;
    }

    /// <summary>The longest input script read: a long scripted session is a few hundred kilobytes.</summary>
    public const int MaxScriptBytes = 4 << 20;

    // a regular file of bounded size only: /dev/zero would be read until memory ran out, a FIFO waited on for ever
    private static InputScript ReadScript(string path)
    {
        switch (SmallFile.TryRead(path, MaxScriptBytes, out var bytes, out var problem))
        {
            case SmallFileRead.Read: break;
            case SmallFileRead.Missing: throw new UsageException($"cannot read input script '{path}': there is no such file");
            case SmallFileRead.TooLarge: throw new UsageException($"cannot read input script '{path}': larger than {MaxScriptBytes >> 20} MB");
            default: throw new UsageException($"cannot read input script '{path}': {problem}");
        }
        try { return InputScript.Parse(System.Text.Encoding.UTF8.GetString(bytes), path); }
        catch (FormatException e) { throw new UsageException(e.Message); }
    }

    /// <summary>
    /// Refuses an output file that cannot be written: its folder cannot be made, it is not a regular file (a folder, a
    /// device such as /dev/full, a FIFO that would wait for a reader), it lies in the kernel's own files (/proc, /sys),
    /// it may not be opened for writing, or its disk is full.
    /// </summary>
    private static void CheckWritable(string option, string? path)
    {
        if (path == null) return;
        try
        {
            string full = Path.GetFullPath(path);
            var kind = PlainFile.KindOf(full, followLinks: true);
            if (kind == EntryKind.Folder) throw new IOException("it is a folder");
            if (kind is EntryKind.Other) throw new IOException("it is not a regular file");
            string? dir = Path.GetDirectoryName(full);
            if (FileSystems.IsKernels(kind == EntryKind.Regular ? full : FileSystems.NearestFolder(full) ?? full))
                throw new IOException("it lies in the system's own files");
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (FileSystems.Of(dir ?? full) is { FreeBytes: 0 }) throw new IOException("its disk is full");
            bool existed = kind == EntryKind.Regular;
            // opened without truncating, so that an existing file is left as it was
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{option} cannot write '{path}': {e.Message.TrimEnd('.')}");
        }
    }
}

/// <summary>Where frames go: a window, or nowhere (headless).</summary>
internal interface IHostSurface : IDisposable
{
    int Width { get; }
    int Height { get; }
    IRenderer Renderer { get; }
    IAudio Audio { get; }
    /// <summary>Feeds window size and input into the run; false when the window was closed.</summary>
    bool Poll(Runtime runtime);
    void BeginFrame();
    /// <summary>After the frame's work: window chrome such as the cursor.</summary>
    void AfterWork(Runtime runtime);
    /// <summary>Shows the frame (the swap), without waiting for the next one.</summary>
    void Present();
    /// <summary>Waits until the next frame is due (a window keeps to 60 a second) and reads the window's state for it.</summary>
    void WaitForNextFrame();
    bool TakeScreenshot(string path);
}

internal sealed class HeadlessSurface(int width, int height) : IHostSurface
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public IRenderer Renderer { get; } = new NullRenderer();
    public IAudio Audio { get; } = new SilentAudio(record: false);
    public bool Poll(Runtime runtime) => true;
    public void BeginFrame() { }
    public void AfterWork(Runtime runtime) { }
    public void Present() { }
    public void WaitForNextFrame() { }
    public bool TakeScreenshot(string path) => false;
    public void Dispose() { }

    /// <summary>Without a fixed step, headless frames keep to 60 per second of real time.</summary>
    public static void Pace(Stopwatch clock, double frameStart)
    {
        double wait = frameStart + 1.0 / 60 - clock.Elapsed.TotalSeconds;
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}

