using System.Diagnostics;
using System.Numerics;
using Seamwright.Desktop.Ads;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Tests.Ads;

public class HouseAdServiceTests
{
    private static readonly HouseAdSettings Quick = new() { StartUpDelay = TimeSpan.FromMilliseconds(30), LoadDelay = TimeSpan.FromMilliseconds(30) };

    private static (Runtime Runtime, HouseAdService Service) Attached(HouseAdSettings? settings = null, Func<bool>? online = null)
    {
        var runtime = Runtime.CreateForTests();
        runtime.Resize(1920, 1080);
        var service = new HouseAdService(settings ?? Quick, online ?? (() => true));
        service.Attach(runtime);
        return (runtime, service);
    }

    private static void FramesUntil(Runtime runtime, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "not reached in time");
            runtime.RunFrame(1 / 60f);
            Thread.Sleep(1);
        }
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void The_start_up_completes_later_on_another_thread()
    {
        var service = new HouseAdService(Quick, () => true);
        using var done = new ManualResetEventSlim();
        int thread = 0;
        service.Initialize(_ =>
        {
            thread = Environment.CurrentManagedThreadId;
            done.Set();
        });
        Assert.False(done.IsSet);
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData("test-interstitial-1", true, null)]
    [InlineData("test-interstitial-2", true, "No fill for ad unit test-interstitial-2")]
    [InlineData("test-interstitial-1", false, "Network error: the device is offline")]
    public void A_load_reports_from_a_pool_thread_and_its_state_changes_on_the_main_thread(string unit, bool online, string? failure)
    {
        var (runtime, service) = Attached(new HouseAdSettings { LoadDelay = Quick.LoadDelay, FailingUnits = ["test-interstitial-2"] }, () => online);
        var ad = service.CreateInterstitial(unit);
        string? reported = null;
        bool loaded = false;
        int main = Environment.CurrentManagedThreadId, reporter = main;
        ad.Loaded += () => { loaded = true; reporter = Environment.CurrentManagedThreadId; };
        ad.FailedToLoad += m => { reported = m; reporter = Environment.CurrentManagedThreadId; };
        ad.Load();
        var clock = Stopwatch.StartNew();
        while (!loaded && reported == null && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(2);

        Assert.NotEqual(main, reporter);
        Assert.Equal(failure, reported);
        Assert.Equal(failure == null, loaded);
        Assert.False(ad.IsLoaded);
        runtime.RunFrame(1 / 60f);
        Assert.Equal(failure == null, ad.IsLoaded);
    }

    [Fact]
    public void A_destroyed_advert_is_handed_out_again_as_a_new_one_and_a_load_of_its_earlier_life_never_reports()
    {
        var (runtime, service) = Attached();
        var first = (HouseInterstitial)service.CreateInterstitial("test-interstitial-1");
        first.Load();
        FramesUntil(runtime, () => first.IsLoaded);
        first.Load(); // pending when it is destroyed
        first.Destroy();
        first.Destroy();

        var again = service.CreateInterstitial("test-interstitial-2");
        Assert.Same(first, again);
        Assert.Equal("test-interstitial-2", again.UnitId);
        Assert.False(first.Destroyed);
        Assert.False(again.IsLoaded);
        Assert.NotSame(again, service.CreateInterstitial("test-interstitial-3")); // destroyed twice, handed out once
        int reports = 0;
        again.Loaded += () => Interlocked.Increment(ref reports);
        again.FailedToLoad += _ => Interlocked.Increment(ref reports);

        // a load asked for later on the same clock reports after the pending one has had its turn
        var fence = service.CreateBanner("test-banner", BannerPosition.Top);
        using var fenced = new ManualResetEventSlim();
        fence.Loaded += fenced.Set;
        fence.Load();
        Assert.True(fenced.Wait(TimeSpan.FromSeconds(10)));
        runtime.RunFrame(1 / 60f);
        Assert.Equal(0, Volatile.Read(ref reports));
        Assert.False(again.IsLoaded);

        again.Load();
        FramesUntil(runtime, () => again.IsLoaded);
        Assert.Equal(1, Volatile.Read(ref reports));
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
        Assert.Same(newer, service.ShownBanner);

        newer.Destroy();
        Assert.Same(older, service.ShownBanner);
        var again = service.CreateBanner("test-banner-2", BannerPosition.Bottom);
        Assert.Same(newer, again);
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
        Assert.Equal(new RectF(0, 0, 1920, height), drawn.Rects[0]);
        Assert.All(drawn.Boxes, b => Assert.InRange(b.Y + b.Height, 0, height + 0.01f));
        Assert.Contains(drawn.Texts, t => t == "Ad");

        runtime.Input.Press(new Vector2(300, height / 2));
        runtime.RunFrame(1 / 60f);
        Assert.False(runtime.Input.PointerDown);
        runtime.Input.Release();
        runtime.RunFrame(1 / 60f);
        runtime.Input.Press(new Vector2(300, height + 40));
        runtime.RunFrame(1 / 60f);
        Assert.True(runtime.Input.PointerDown);

        banner.Hide();
        drawn = new RecordingRenderer();
        service.Layer.Draw(drawn, 1920, 1080);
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
        ad.Show();
        Assert.Null(service.Cover);
        ad.Load();
        FramesUntil(runtime, () => ad.IsLoaded);
        ad.Show();
        Assert.Same(ad, service.Cover);
        Assert.Equal(1, opened);
        Assert.False(ad.IsLoaded);

        var drawn = new RecordingRenderer();
        service.Layer!.Draw(drawn, 1920, 1080);
        Assert.Equal(new RectF(0, 0, 1920, 1080), drawn.Rects[0]);
        var close = service.Layer.CloseRect;
        Assert.True(close.Width >= 120 && close.Height >= 120, "the close button is big");
        Assert.InRange(close.Right, 1800, 1920);
        Assert.InRange(close.Y, 0, 60);

        runtime.Input.Press(new Vector2(960, 540));
        runtime.RunFrame(1 / 60f);
        Assert.False(runtime.Input.PointerDown);
        runtime.Input.Release();
        runtime.RunFrame(1 / 60f);
        Assert.Same(ad, service.Cover);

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
        var renderer = new NullRenderer();
        var layer = service.Layer!;
        for (int i = 0; i < 10; i++) layer.Draw(renderer, 1920, 1080);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            _ = layer.CapturesInput;
            layer.Draw(renderer, 1920, 1080);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public List<RectF> Rects { get; } = new();
        public List<RectF> Boxes { get; } = new();
        public List<string> Texts { get; } = new();
        public int DrawCalls => Boxes.Count;
        public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null) { }
        public void BeginFrame(Color clearColor) { }
        public void DrawSprite(in SpriteDraw draw) => Boxes.Add(new RectF(draw.Position.X, draw.Position.Y, draw.Size.X, draw.Size.Y));
        public void DrawText(in TextDraw draw)
        {
            Texts.Add(draw.Text);
            Boxes.Add(draw.Rect);
        }
        public void DrawRect(RectF rect, Color color)
        {
            Rects.Add(rect);
            Boxes.Add(rect);
        }
        public void EndFrame() { }
        public float MeasureText(string text, float fontSize) => text.Length * fontSize * 0.5f;
    }
}
