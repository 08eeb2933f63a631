/*
 * Runs the game's advertising layer against the desktop advert service and checks what reaches the
 * screen, the log and the heap. The first tests build a harness whose scene holds just a camera
 * and the layer, start the layer through its static instance, then step frames until a condition
 * or a number of log lines is met. The last two run the whole host headless and read its log file
 * afterwards. The layer and the game keep statics, so these tests share a collection and must not
 * overlap.
 */
using System.Numerics;
using Seamwright.Desktop.Ads;
using Seamwright.Desktop.Host;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Desktop.Tests.Ads;

/// <summary>The game's advertising layer over the desktop's house-advert service and its real-time delays, at a fixed step.</summary>
[Collection("game statics")]
public class AdLayerOverHouseAdsTests
{
    /// <summary>
    /// Each call names a new GUID folder, so two files of one test never share one. The folder
    /// itself is not created here.
    /// </summary>
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"), name);

    /// <summary>
    /// Takes the test services and swaps in the real advert service, always online. The service is
    /// attached once the harness has made its runtime and before the scene loads, so the layer
    /// finds it working when it is started.
    /// </summary>
    private static (GameHarness H, HouseAdService Ads) Run(HouseAdSettings settings)
    {
        var t = RuntimeServices.ForTests();
        var ads = new HouseAdService(settings, () => true);
        var services = new RuntimeServices
        {
            Preferences = t.Preferences, Log = t.Log, Random = t.Random, Network = t.Network, UrlOpener = t.UrlOpener, Application = t.Application,
            Analytics = t.Analytics, Advertising = ads, Audio = t.Audio, Assets = t.Assets, ImageDecoder = t.ImageDecoder,
        };
        var h = new GameHarness(services, rt =>
        {
            GameSetup.RegisterScenes(rt);
            rt.Scenes.Register("AdsHost", 600, context =>
            {
                var b = new SceneBuilder(context);
                b.Camera();
                b.Empty("MobAdsNetwork").AddComponent<MobAdsNetwork>();
            });
        });
        h.Runtime.Resize(1920, 1080);
        ads.Attach(h.Runtime);
        return (h.Load("AdsHost"), ads);
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds runs none. The callback
    /// runs after every frame, including the one that meets the condition.
    /// </summary>
    private static void FramesUntil(GameHarness h, Func<bool> condition, Action? everyFrame = null)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < 600, "not reached in ten seconds of frames");
            h.Frames(1);
            everyFrame?.Invoke();
        }
    }

    [Fact]
    public void A_banner_hidden_while_it_loads_is_never_drawn_when_it_arrives()
    {
        var (h, ads) = Run(new HouseAdSettings { StartUpDelay = TimeSpan.FromMilliseconds(20), LoadDelay = TimeSpan.FromMilliseconds(250) });
        var layer = MobAdsNetwork.instance!;
        layer.InitializeAds();
        FramesUntil(h, () => layer.initialized);
        layer.HideBanner();
        int framesShown = 0;
        // The load still reports although the banner was hidden, so the log line marks its
        // arrival. Counting on every frame catches a banner that flashes up for a single one.
        FramesUntil(h, () => h.Log.Contains("HandleAdLoaded event received"), () => framesShown += ads.ShownBanner != null ? 1 : 0);
        h.Frames(30);
        Assert.Equal(0, framesShown);
        Assert.Null(ads.ShownBanner);
        Assert.False(MobAdsNetwork.isBannerCreated);

        // No frame runs between these two lines: the banner that arrived hidden is shown at once,
        // without another load.
        layer.ShowBanner();
        Assert.NotNull(ads.ShownBanner);
    }

    [Fact]
    public void Once_the_process_is_warm_the_start_up_and_an_interstitial_shown_closed_and_reloaded_allocate_nothing()
    {
        var settings = new HouseAdSettings { StartUpDelay = TimeSpan.FromMilliseconds(10), LoadDelay = TimeSpan.FromMilliseconds(10) };
        StartUpAndCycle(settings); // the first run warms the process up
        var (startUp, cycle, log) = StartUpAndCycle(settings);
        Assert.Equal(0, startUp);
        Assert.Equal(0, cycle);
        // Six lines in sorted order, so the order of arrival does not matter: three from the
        // start-up (banner, interstitial, rewarded) and three from the cycle (opened, closed,
        // loaded again).
        Assert.Equal(
            ["HandleAdLoaded event received", "HandleInterstitialClosed event received", "HandleInterstitialLoaded event received",
                "HandleInterstitialLoaded event received", "HandleInterstitialOpened event received", "RewardedAdLoaded event received"],
            log.Where(l => l.EndsWith("event received", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    // the bytes allocated from the start-up until its three adverts were in, and over one interstitial shown, closed
    // with its button and loaded again
    private static (long StartUp, long Cycle, List<string> Log) StartUpAndCycle(HouseAdSettings settings)
    {
        var (h, ads) = Run(settings);
        var layer = MobAdsNetwork.instance!;
        var log = ((ListLog)h.Services.Log).Lines;
        // room for the lines to come, so the test's own log does not grow while measured
        log.Capacity = log.Count + 100;
        // the run's input queue makes its room at the first press, as every run's first tap does
        h.Runtime.Input.Press(new Vector2(960, 900));
        h.Runtime.Input.Release();
        h.Frames(2);

        // The start-up is over when the banner, the interstitial and the rewarded advert have each
        // logged a line.
        int lines = log.Count + 3;
        long before = GC.GetAllocatedBytesForCurrentThread();
        layer.InitializeAds();
        FramesUntilLogged(h, lines);
        long startUp = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(MobAdsNetwork.interstitial!.IsLoaded);

        // Again three lines: opened, closed and the reload.
        lines = log.Count + 3;
        before = GC.GetAllocatedBytesForCurrentThread();
        layer.ShowInterstitial();
        h.Runtime.RunFrame(GameHarness.Step);
        // Read after a frame with the advert up, then pressed at its centre. The press and the
        // release fall in different frames.
        var close = ads.Layer!.CloseRect;
        h.Runtime.Input.Press(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        h.Runtime.RunFrame(GameHarness.Step);
        h.Runtime.Input.Release();
        FramesUntilLogged(h, lines);
        long cycle = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(MobAdsNetwork.interstitial.IsLoaded);
        return (startUp, cycle, log);
    }

    /// <summary>
    /// Waits on a line count instead of a condition delegate, because a capturing lambda would
    /// allocate inside the measured stretch and spoil the zero.
    /// </summary>
    private static void FramesUntilLogged(GameHarness h, int lines)
    {
        var log = ((ListLog)h.Services.Log).Lines;
        for (int i = 0; log.Count < lines; i++)
        {
            Assert.True(i < 600, "the adverts did not report in ten seconds of frames");
            h.Runtime.RunFrame(GameHarness.Step);
        }
    }

    [Fact]
    public void A_headless_run_logs_the_start_up_the_banner_and_the_interstitial_rotation_through_a_close()
    {
        var log = Temp("log.txt");
        var script = Temp("input.txt");
        // The script's folder has to exist before the file can be written into it.
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        // play at 2.5 s: the loading screen asks for its interstitial at half way; the close button at 4.5 s
        File.WriteAllText(script, "2.5 press 960 600\n2.6 release\n4.5 press 1821 99\n4.6 release\n");
        int code = GameHost.Run(new[]
        {
            "--headless", "--fixed-step", "--scene", "1.MainScene", "--pref", "PrivacyCheck=1", "--pref", "ConsentSet=1", "--state", "LoadingScene.showVideoAd=true",
            "--ad-fail", "test-interstitial-1", "--ad-fail", "test-interstitial-2", "--input-script", script,
            "--exit-after", "7.5", "--prefs-file", Temp("prefs.json"), "--log-file", log,
        });
        Assert.Equal(0, code);

        var lines = File.ReadAllLines(log).Where(l => l.StartsWith("Handle", StringComparison.Ordinal)).ToList();
        const string failed = "HandleInterstitialFailedToLoad event received with message: No fill for ad unit test-interstitial-";
        // Units 1 and 2 are made to fail, so one pass logs two failures and then the load of the
        // third unit. The full expectation holds this pass twice, since closing the advert starts
        // again from unit 1.
        string[] rotation = [failed + "1", failed + "2", "HandleInterstitialLoaded event received"];
        var interstitial = lines.Where(l => l.Contains("Interstitial", StringComparison.Ordinal)).ToList();
        Assert.Equal([.. rotation, "HandleInterstitialOpened event received", "HandleInterstitialClosed event received", .. rotation], interstitial);
        Assert.Equal(new[] { "HandleAdLoaded event received" }, lines.Where(l => !l.Contains("Interstitial", StringComparison.Ordinal)));
        // Looked up in the whole file, because this line does not begin with "Handle" and the
        // filter above drops it.
        Assert.Contains("RewardedAdLoaded event received", File.ReadAllLines(log));
    }

    [Fact]
    public void Offline_the_headless_run_asks_for_no_advert_and_goes_on()
    {
        var log = Temp("log.txt");
        int code = GameHost.Run(new[]
        {
            "--headless", "--fixed-step", "--offline", "--scene", "1.MainScene", "--pref", "PrivacyCheck=1",
            "--exit-after", "12", "--prefs-file", Temp("prefs.json"), "--log-file", log,
        });
        Assert.Equal(0, code);
        // Loads, failures, openings and closings all log "event received", so its absence shows
        // that no advert was even tried in twelve seconds.
        Assert.DoesNotContain(File.ReadAllLines(log), l => l.Contains("event received", StringComparison.Ordinal));
    }
}
