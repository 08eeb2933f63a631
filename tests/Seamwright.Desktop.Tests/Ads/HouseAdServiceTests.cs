/*
 * Drives HouseAdService through a test Runtime in fixed steps of 1/60 second, so start-up, loading
 * and reward delays are counted in frames and the tests never wait for a clock. Attached builds
 * the pair, Frames and FramesUntil move time on, and the tests read events, flags, the shown
 * banner and the covering advert in between. Adverts are reused after Destroy, so several tests
 * check that nothing of an earlier life reaches the next owner. Drawing is tested by calling the
 * service's layer directly with a renderer that records what it is given.
 */
using System.Numerics;
using Seamwright.Desktop.Ads;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Game.Flow;

namespace Seamwright.Desktop.Tests.Ads;

// the tag test switches the game's language, which the game's other tests read
[Collection("game statics")]
public class HouseAdServiceTests
{
    // a tenth of a second to start, half a second to load: 6 and 30 frames of a fixed step
    private static readonly HouseAdSettings Quick = new() { StartUpDelay = TimeSpan.FromSeconds(0.1), LoadDelay = TimeSpan.FromSeconds(0.5) };
    /// <summary>
    /// Follows from Quick.LoadDelay at 60 frames a second, 0.5 × 60; changing one without the other
    /// breaks the frame counts expected below.
    /// </summary>
    private const int LoadFrames = 30;

    /// <summary>
    /// Starts online with the Quick delays unless told otherwise. The window is sized to 1920 ×
    /// 1080, the same size the drawing tests pass to the layer, so presses and drawn rectangles
    /// share one set of coordinates.
    /// </summary>
    private static (Runtime Runtime, HouseAdService Service) Attached(HouseAdSettings? settings = null, Func<bool>? online = null)
    {
        var runtime = Runtime.CreateForTests();
        runtime.Resize(1920, 1080);
        var service = new HouseAdService(settings ?? Quick, online ?? (() => true));
        service.Attach(runtime);
        return (runtime, service);
    }

    private static void Frames(Runtime runtime, int count)
    {
        for (int i = 0; i < count; i++) runtime.RunFrame(1 / 60f);
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds runs no frame. The
    /// limit of 600 frames, ten seconds of game time, turns an event that never comes into a failed
    /// test instead of an endless loop.
    /// </summary>
    private static void FramesUntil(Runtime runtime, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < maxFrames, "not reached in time");
            runtime.RunFrame(1 / 60f);
        }
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void Start_ups_asked_for_while_one_is_under_way_complete_together_after_the_delay_on_the_game_thread()
    {
        var (runtime, service) = Attached();
        var done = new List<(int Frame, int Thread)>();
        service.Initialize(_ => done.Add((runtime.Time.FrameCount, Environment.CurrentManagedThreadId)));
        Frames(runtime, 3);
        // Asked for at frame 3, this one joins the wait begun at frame 0 and completes with it at
        // frame 6; a wait of its own would end at frame 9.
        service.Initialize(_ => done.Add((runtime.Time.FrameCount, Environment.CurrentManagedThreadId)));
        Frames(runtime, 2);
        Assert.Empty(done);
        Frames(runtime, 1);
        // The thread is compared as well because callbacks touch game state: they have to run
        // inside RunFrame, on the thread that calls it.
        Assert.Equal([(6, Environment.CurrentManagedThreadId), (6, Environment.CurrentManagedThreadId)], done);
        Frames(runtime, 60);
        // A further second of frames shows that each callback runs once, and StartUps counts both
        // requests although they shared one wait.
        Assert.Equal(2, done.Count);
        Assert.Equal(2, service.StartUps);
    }

    /// <summary>
    /// A null failure stands for a load that succeeds. The second case stops game time, the third
    /// uses a unit listed as failing, and the fourth is offline, which fails a unit that would
    /// otherwise load.
    /// </summary>
    [Theory]
    [InlineData("test-interstitial-1", true, 1f, null)]
    [InlineData("test-interstitial-1", true, 0f, null)]
    [InlineData("test-interstitial-2", true, 1f, "No fill for ad unit test-interstitial-2")]
    [InlineData("test-interstitial-1", false, 1f, "Network error: the device is offline")]
    public void A_load_reports_after_its_delay_in_real_time_with_its_state_already_changed(string unit, bool online, float timeScale, string? failure)
    {
        var (runtime, service) = Attached(new HouseAdSettings { LoadDelay = Quick.LoadDelay, FailingUnits = ["test-interstitial-2"] }, () => online);
        // a paused game (the promotion pop-up sets the time scale to 0) does not hold adverts back
        runtime.Time.TimeScale = timeScale;
        var ad = service.CreateInterstitial(unit);
        var reports = new List<(int Frame, string? Failure, bool LoadedWhenReported)>();
        // IsLoaded is read inside the handler, since code reacting to the event may call Show at
        // once and needs the state to be set before the event is raised.
        ad.Loaded += () => reports.Add((runtime.Time.FrameCount, null, ad.IsLoaded));
        ad.FailedToLoad += m => reports.Add((runtime.Time.FrameCount, m, ad.IsLoaded));
        ad.Load();
        // Stopping one frame short pins the report to frame 30 exactly: nothing after 29 frames,
        // one report after the next.
        Frames(runtime, LoadFrames - 1);
        Assert.Empty(reports);
        Frames(runtime, 1);
        Assert.Equal([(LoadFrames, failure, failure == null)], reports);
        Assert.Equal(failure == null, ad.IsLoaded);
        Frames(runtime, 120);
        Assert.Single(reports);
    }

    [Fact]
    public void A_newer_load_starts_the_wait_again_and_reports_once()
    {
        var (runtime, service) = Attached();
        var ad = service.CreateInterstitial("test-interstitial-1");
        var frames = new List<int>();
        ad.Loaded += () => frames.Add(runtime.Time.FrameCount);
        ad.Load();
        Frames(runtime, 10);
        ad.Load();
        Frames(runtime, 100);
        // The first load was due at frame 30 and the second, begun at frame 10, at frame 40. Only
        // 40 may be listed; a 30 as well would mean the first wait had gone on running.
        Assert.Equal([10 + LoadFrames], frames);
    }

    /// <summary>
    /// Destroyed adverts go back to the service for reuse, so one object serves several owners in
    /// turn. The test covers what that puts at risk: stale flags, a second Destroy and a load still
    /// on its way.
    /// </summary>
    [Fact]
    public void A_destroyed_advert_is_handed_out_again_as_a_new_one_and_a_load_of_its_earlier_life_never_reports()
    {
        var (runtime, service) = Attached();
        var first = (HouseInterstitial)service.CreateInterstitial("test-interstitial-1");
        first.Load();
        FramesUntil(runtime, () => first.IsLoaded);
        first.Load(); // pending when it is destroyed
        first.Destroy();
        // If the second call returned the object to the service again, two later callers would be
        // given the same advert.
        first.Destroy();

        var again = service.CreateInterstitial("test-interstitial-2");
        Assert.Same(first, again);
        Assert.Equal("test-interstitial-2", again.UnitId);
        Assert.False(first.Destroyed);
        Assert.False(again.IsLoaded);
        Assert.NotSame(again, service.CreateInterstitial("test-interstitial-3")); // destroyed twice, handed out once
        int reports = 0;
        // Subscribed only after the advert is handed out again, so any report counted in the next
        // 90 frames could come only from the load begun before Destroy.
        again.Loaded += () => reports++;
        again.FailedToLoad += _ => reports++;

        // well past the time the earlier life's load was due
        Frames(runtime, 3 * LoadFrames);
        Assert.Equal(0, reports);
        Assert.False(again.IsLoaded);

        // Dropping the old load must not leave the object unable to load: a fresh request still
        // reports, and exactly once.
        again.Load();
        FramesUntil(runtime, () => again.IsLoaded);
        Assert.Equal(1, reports);
    }

    /// <summary>
    /// The handler runs while the service is still reporting the failure, and Destroy followed by
    /// CreateInterstitial gives back the very advert being reported. The load begun there must
    /// survive whatever the service does once the handler returns.
    /// </summary>
    [Fact]
    public void An_advert_handed_out_again_by_a_handler_of_its_own_failed_load_loads_in_its_new_life()
    {
        var (runtime, service) = Attached(new HouseAdSettings { LoadDelay = Quick.LoadDelay, FailingUnits = ["test-interstitial-1"] });
        var ad = service.CreateInterstitial("test-interstitial-1");
        IInterstitialAd? next = null;
        int loadedAt = 0;
        ad.FailedToLoad += _ =>
        {
            // as the advertising layer does: let the failed one go and load the next unit at once
            ad.Destroy();
            next = service.CreateInterstitial("test-interstitial-2");
            next.Loaded += () => loadedAt = runtime.Time.FrameCount;
            next.Load();
        };
        ad.Load();
        // The first load fails at frame 30 and the second, begun in that same frame, is due at
        // frame 60; five frames are added as slack.
        Frames(runtime, 2 * LoadFrames + 5);
        Assert.Same(ad, next);
        Assert.Equal(2 * LoadFrames, loadedAt);
    }

    /// <summary>
    /// One second is 60 frames, so the two cases sit on either side of the limit: 59 frames earn
    /// nothing and 60 earn the reward.
    /// </summary>
    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void A_rewarded_advert_earns_its_reward_only_when_kept_up_for_the_reward_time_in_real_time(int framesUp, bool earned)
    {
        var (runtime, service) = Attached(new HouseAdSettings { LoadDelay = Quick.LoadDelay, RewardAfter = TimeSpan.FromSeconds(1) });
        var ad = service.CreateRewarded("test-rewarded");
        int rewards = 0;
        ad.EarnedReward += () => rewards++;
        ad.Load();
        FramesUntil(runtime, () => ad.IsLoaded);
        ad.Show();
        // Game time stops once the advert is up, so a reward timed by scaled time would never be
        // earned and the 60 frame case would fail.
        runtime.Time.TimeScale = 0;
        Frames(runtime, framesUp);
        service.CloseCover();
        // Counted after the cover closes, so the test holds whether the reward is given when the
        // time is reached or on closing.
        Assert.Equal(earned ? 1 : 0, rewards);
    }

    [Fact]
    public void A_banner_handed_out_again_is_hidden_until_it_loads_and_is_the_one_on_screen()
    {
        var (runtime, service) = Attached();
        var older = service.CreateBanner("test-banner", BannerPosition.Top);
        var newer = service.CreateBanner("test-banner", BannerPosition.Top);
        older.Load();
        newer.Load();
        FramesUntil(runtime, () => older.IsVisible && newer.IsVisible);
        // With two banners visible the one created later is shown; destroying it below brings the
        // older one back, which was still visible underneath.
        Assert.Same(newer, service.ShownBanner);

        newer.Destroy();
        Assert.Same(older, service.ShownBanner);
        var again = service.CreateBanner("test-banner-2", BannerPosition.Bottom);
        Assert.Same(newer, again);
        // The object was visible in its earlier life. That flag and its position must be set anew,
        // or an unloaded banner would appear at the old edge.
        Assert.False(again.IsVisible);
        Assert.Equal(BannerPosition.Bottom, ((HouseBanner)again).Position);
        again.Load();
        FramesUntil(runtime, () => again.IsVisible);
        Assert.Same(again, service.ShownBanner);
    }

    [Fact]
    public void A_loaded_banner_shows_itself_full_width_at_the_top_and_takes_the_presses_that_start_on_it()
    {
        var (runtime, service) = Attached();
        var banner = service.CreateBanner("test-banner", BannerPosition.Top);
        banner.Load();
        FramesUntil(runtime, () => banner.IsVisible);

        var drawn = new RecordingRenderer();
        service.Layer!.Draw(drawn, 1920, 1080);
        float height = HouseAdLayer.BannerHeight(1080);
        // Rects holds plain filled rectangles in the order drawn, so the first is the strip behind
        // everything else on the banner.
        Assert.Equal(new RectF(0, 0, 1920, height), drawn.Rects[0]);
        // Nothing may hang below the strip, as presses there go to the game; the hundredth of a
        // pixel allows for float rounding.
        Assert.All(drawn.Boxes, b => Assert.InRange(b.Y + b.Height, 0, height + 0.01f));
        Assert.Contains(drawn.Texts, t => t == "Ad");

        runtime.Input.Press(new Vector2(300, height / 2));
        runtime.RunFrame(1 / 60f);
        // The service has taken the press by the time the frame ends, so the game sees no pointer
        // down. The release and the frame after it end that press, making the next one, 40 pixels
        // below the strip, a new press the game does receive.
        Assert.False(runtime.Input.PointerDown);
        runtime.Input.Release();
        runtime.RunFrame(1 / 60f);
        runtime.Input.Press(new Vector2(300, height + 40));
        runtime.RunFrame(1 / 60f);
        Assert.True(runtime.Input.PointerDown);

        banner.Hide();
        drawn = new RecordingRenderer();
        service.Layer.Draw(drawn, 1920, 1080);
        // Boxes collects sprites, texts and rectangles alike, so an empty list means the hidden
        // banner draws nothing.
        Assert.Empty(drawn.Boxes);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void An_interstitial_covers_the_window_and_takes_every_press_until_it_is_closed(string how)
    {
        var (runtime, service) = Attached();
        var ad = service.CreateInterstitial("test-interstitial-1");
        int opened = 0, closed = 0;
        ad.Opening += () => opened++;
        ad.Closed += () => closed++;
        // Show before a load does nothing: no cover appears, and Opening is not raised either, as
        // the count of 1 after the second Show confirms.
        ad.Show();
        Assert.Null(service.Cover);
        ad.Load();
        FramesUntil(runtime, () => ad.IsLoaded);
        ad.Show();
        Assert.Same(ad, service.Cover);
        Assert.Equal(1, opened);
        // Showing uses up the load, so another Load is needed before the advert can be shown
        // again.
        Assert.False(ad.IsLoaded);

        var drawn = new RecordingRenderer();
        service.Layer!.Draw(drawn, 1920, 1080);
        Assert.Equal(new RectF(0, 0, 1920, 1080), drawn.Rects[0]);
        var close = service.Layer.CloseRect;
        Assert.True(close.Width >= 120 && close.Height >= 120, "the close button is big");
        Assert.InRange(close.Right, 1800, 1920);
        Assert.InRange(close.Y, 0, 60);

        // A press in the middle of the window, away from the close button, is kept from the game
        // and leaves the advert up.
        runtime.Input.Press(new Vector2(960, 540));
        runtime.RunFrame(1 / 60f);
        Assert.False(runtime.Input.PointerDown);
        runtime.Input.Release();
        runtime.RunFrame(1 / 60f);
        Assert.Same(ad, service.Cover);

        // Either way of closing must also be kept from the game: after the frame BackDown is
        // false, so one tap of the back key cannot close the advert and act on the screen beneath
        // it too.
        if (how == "back key") runtime.Input.TapBack();
        else runtime.Input.Press(Centre(close));
        runtime.RunFrame(1 / 60f);
        Assert.False(runtime.Input.BackDown);
        Assert.Null(service.Cover);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Drawing_a_banner_and_a_covering_advert_allocates_nothing()
    {
        var (runtime, service) = Attached();
        var banner = service.CreateBanner("test-banner", BannerPosition.Top);
        var ad = service.CreateInterstitial("test-interstitial-3");
        banner.Load();
        ad.Load();
        FramesUntil(runtime, () => banner.IsVisible && ad.IsLoaded);
        ad.Show();
        // A renderer that keeps nothing is needed here, because the lists in RecordingRenderer
        // would allocate as they grow and spoil the count.
        var renderer = new NullRenderer();
        var layer = service.Layer!;
        // The first draws may fill caches or create objects once; ten rounds get that out of the
        // way before counting starts.
        for (int i = 0; i < 10; i++) layer.Draw(renderer, 1920, 1080);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Read inside the measured loop so that this getter is held to the same rule as
            // drawing.
            _ = layer.CapturesInput;
            layer.Draw(renderer, 1920, 1080);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("en", "Ad")]
    [InlineData("de", "Werbung")]
    [InlineData("fr", "Pub")]
    [InlineData("es", "Anuncio")]
    [InlineData("it", "Annuncio")]
    [InlineData("pt-BR", "Anúncio")]
    public void The_advert_tag_is_in_the_player_language_at_full_size_on_a_badge_as_wide_as_its_word(string lang, string word)
    {
        // The language is static state shared with other tests, so the finally block below puts
        // English back even when an assertion fails.
        Assert.True(GrownUpTexts.Use(lang));
        try
        {
            var (runtime, service) = Attached();
            var banner = service.CreateBanner("test-banner", BannerPosition.Top);
            var ad = service.CreateInterstitial("test-interstitial-1");
            banner.Load();
            ad.Load();
            FramesUntil(runtime, () => banner.IsVisible && ad.IsLoaded);
            ad.Show();
            var drawn = new RecordingRenderer();
            service.Layer!.Draw(drawn, 1920, 1080);

            float bannerBadge = HouseAdLayer.BannerHeight(1080) * 0.56f;
            // Keeps positions and not words, because the same index finds the size and rectangle
            // of each text in the recorder's other lists.
            var tags = Enumerable.Range(0, drawn.Texts.Count).Where(i => drawn.Texts[i] == word).ToList();
            Assert.Equal(2, tags.Count);
            // The pairing relies on draw order: the banner's tag comes first, at 0.6 of its badge
            // height, and the covering advert's second, at 54 pixels.
            foreach (var (i, size) in new[] { (tags[0], bannerBadge * 0.6f), (tags[1], 54f) })
            {
                Assert.Equal(size, drawn.Sizes[i], 3);
                // the word inside the badge's straight middle, clear of its round ends
                var badge = drawn.TextRects[i];
                // Round ends take up part of the badge, so 0.8 of its height is kept free of text.
                // At 54 pixels \"Werbung\" measures 7 × 54 × 0.5 = 189, so a badge 90 high would
                // have to be at least 189 + 72 = 261 wide.
                Assert.True(drawn.MeasureText(word, size) <= badge.Width - badge.Height * 0.8f, $"\"{word}\" runs onto the ends of a {badge.Width:0} px badge");
            }
        }
        finally
        {
            GrownUpTexts.Use("en");
        }
    }

    /// <summary>
    /// Keeps what the layer draws, in order. Texts, Sizes and TextRects each gain one entry per
    /// DrawText and must stay in step, since the tests use one index for all three; Boxes takes the
    /// area of every sprite, text and rectangle.
    /// </summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public List<RectF> Rects { get; } = new();
        public List<RectF> Boxes { get; } = new();
        public List<string> Texts { get; } = new();
        public List<float> Sizes { get; } = new();
        public List<RectF> TextRects { get; } = new();
        public int DrawCalls => Boxes.Count;
        public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null) { }
        public void BeginFrame(Color clearColor) { }
        public void DrawSprite(in SpriteDraw draw) => Boxes.Add(new RectF(draw.Position.X, draw.Position.Y, draw.Size.X, draw.Size.Y));
        public void DrawText(in TextDraw draw)
        {
            Texts.Add(draw.Text);
            Sizes.Add(draw.FontSize);
            TextRects.Add(draw.Rect);
            Boxes.Add(draw.Rect);
        }
        public void DrawRect(RectF rect, Color color)
        {
            Rects.Add(rect);
            Boxes.Add(rect);
        }
        public void EndFrame() { }
        /// <summary>
        /// Half the font size for each character, a made-up measure that needs no font and gives
        /// the same widths on every machine.
        /// </summary>
        public float MeasureText(string text, float fontSize) => text.Length * fontSize * 0.5f;
    }
}
