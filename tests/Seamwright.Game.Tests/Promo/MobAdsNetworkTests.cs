/*
 * Follows the advertising layer through start-up, loading, showing and closing of its three kinds
 * of advert. AdsFixture puts the layer in a scene of its own, and the tests play the part of the
 * service: they complete the start-up, let loads succeed or fail, and close adverts. What the
 * layer did is read from the recorded calls, the log and its public state. The layer is a static
 * instance that outlives its scene, so each test begins with a fresh Run.
 */
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;
using static Seamwright.Game.Tests.Promo.AdsFixture;

namespace Seamwright.Game.Tests.Promo;

public class MobAdsNetworkTests
{
    [Theory]
    [InlineData("", "Enter a valid package name in inspector view!")]
    [InlineData("com.fennaroo.seamwright", "Package Name IS :com.fennaroo.seamwright")]
    public void The_first_scene_names_the_package_and_readies_the_rotation(string package, string line)
    {
        // The package name is set while the scene is built, because the layer logs its line when
        // it starts. The log must hold that one line and nothing else.
        var h = Run(layer => layer.PackageName = package);
        Assert.Equal(new[] { line }, h.Log);
        Assert.Equal(0, Layer.interstitialCounter);
    }

    [Fact]
    public void A_start_up_asked_for_twice_before_it_completes_loads_each_kind_once()
    {
        var h = Run();
        // a second main menu asks again while the first start-up is still on its way
        Layer.InitializeAds();
        Layer.InitializeAds();
        // Both requests reach the service, since the layer counts as initialized only on
        // completion. The guard against double loading therefore has to work at completion, as the
        // three single creations below show.
        Assert.Equal(2, h.Ads.Calls.Count(c => c == "Initialize"));
        h.Ads.CompleteInitialization();
        h.Frames(1);
        Assert.True(Layer.initialized);
        Assert.Single(h.Created("CreateInterstitial"));
        Assert.Single(h.Created("CreateBanner"));
        Assert.Single(h.Created("CreateRewarded"));
    }

    [Fact]
    public void An_online_start_up_loads_all_three_kinds_and_the_banner_reports_its_load()
    {
        var h = Run();
        Layer.InitializeAds();
        Assert.Equal(new[] { "Initialize" }, h.Ads.Calls);
        Assert.True(h.Ads.PauseAppWhileCovered);
        // Asking is not enough: the flag stays false and no advert is created until the service
        // reports back.
        Assert.False(Layer.initialized);

        // the service reports on the game's thread, and the layer acts on it at once
        h.Ads.CompleteInitialization();
        // No frame is run between the completion and these checks, so they would fail if the layer
        // put the work off to a later frame.
        Assert.True(Layer.initialized);
        Assert.Equal(new[] { "test-interstitial-1" }, h.Created("CreateInterstitial"));
        Assert.Equal(new[] { "test-banner" }, h.Created("CreateBanner"));
        Assert.Equal(new[] { "test-rewarded" }, h.Created("CreateRewarded"));
        Assert.True(MobAdsNetwork.isBannerCreated);

        // A banner becomes visible by loading alone, without a call to show it, unless it was
        // hidden earlier.
        h.Last("CreateBanner").CompleteLoad();
        Assert.Contains("HandleAdLoaded event received", h.Log);
        Assert.True(h.Last("CreateBanner").IsVisible);

        // started: later calls do nothing
        Layer.InitializeAds();
        Assert.Single(h.Ads.Calls, "Initialize");
    }

    [Fact]
    public void Offline_the_start_up_is_retried_every_5_s_with_one_retry_pending_and_starts_within_5_s_of_the_connection()
    {
        var h = Run();
        h.Network.Reachability = NetworkReachability.NotReachable;
        Layer.InitializeAds();
        // The further requests come two seconds into the first wait. They must join the pending
        // retry and not start waits of their own.
        h.Seconds(2);
        Layer.InitializeAds();
        Layer.InitializeAds();
        Assert.True(Layer.initializedCalled);
        // Twelve seconds offline cover two retries, and neither may reach the service.
        h.Seconds(10);
        Assert.DoesNotContain("Initialize", h.Ads.Calls);

        h.Network.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        double back = h.Runtime.Time.UnscaledTime;
        h.Until(() => h.Ads.Calls.Contains("Initialize"), 6f, "the start-up after the connection returned");
        // The connection may return just after a retry, so the wait can last a full 5 seconds,
        // plus one step because the retry is noticed on a frame.
        Assert.InRange(h.Runtime.Time.UnscaledTime - back, 0, 5.0 + GameHarness.Step);

        // one retry was pending, so one start-up is asked for, and none after it while it completes
        h.Seconds(11);
        // Eleven seconds would be enough for two more retries. A single call shows that the
        // retrying ends once the service has been asked, even before it completes.
        Assert.Single(h.Ads.Calls, "Initialize");
        h.Ads.CompleteInitialization();
        h.Frames(1);
        Assert.True(Layer.initialized);
    }

    [Fact]
    public void When_the_first_two_interstitials_fail_the_third_is_used_and_after_a_close_the_first_again()
    {
        var h = Run();
        h.Ads.LoadAtOnce = true;
        // With units 1 and 2 failing, the layer must move on by itself from each failure to the
        // next identifier until the third one loads.
        h.Ads.FailingUnits.UnionWith(new[] { "test-interstitial-1", "test-interstitial-2" });
        h.StartedUp().Frames(4);
        Assert.Equal(new[] { "test-interstitial-1", "test-interstitial-2", "test-interstitial-3" }, h.Created("CreateInterstitial"));
        Assert.Equal(2, h.Log.Count(l => l == "HandleInterstitialFailedToLoad event received with message: No fill"));
        Assert.Contains("HandleInterstitialLoaded event received", h.Log);
        // A successful load sets the rotation back to 0, so the load after the close begins with
        // the first identifier again.
        Assert.Equal(0, Layer.interstitialCounter);

        Layer.ShowInterstitial();
        var shown = h.Last("CreateInterstitial");
        Assert.Equal(1, shown.ShowCount);
        h.Frames(1);
        Assert.Contains("HandleInterstitialOpened event received", h.Log);
        shown.Close();
        h.Frames(1);
        Assert.Contains("HandleInterstitialClosed event received", h.Log);
        // Index 3 is the fourth creation. The first three were the two failures and the advert
        // just shown.
        Assert.Equal("test-interstitial-1", h.Created("CreateInterstitial")[3]);
    }

    [Fact]
    public void A_banner_hidden_before_it_loaded_stays_hidden_when_it_arrives_and_shows_when_asked()
    {
        var h = Run();
        h.StartedUp();
        var banner = h.Last("CreateBanner");
        // The banner exists but has not loaded, so the layer has to remember the wish and apply it
        // when the load arrives. isBannerCreated follows that wish and not the existence of the
        // advert.
        Layer.HideBanner();
        Assert.False(MobAdsNetwork.isBannerCreated);

        banner.CompleteLoad(); // the service shows a banner by itself once it has loaded
        h.Frames(1);
        Assert.False(banner.IsVisible);
        Assert.False(MobAdsNetwork.isBannerCreated);

        Layer.ShowBanner();
        Assert.True(banner.IsVisible);
        // Showing it again reuses the hidden banner; a second creation would mean another load.
        Assert.Single(h.Created("CreateBanner"));
    }

    [Theory]
    [InlineData("HideBanner", false)]
    [InlineData("ShowBanner", true)]
    public void A_banner_request_before_the_start_up_is_only_remembered_and_the_loaded_banner_follows_it(string request, bool visible)
    {
        var h = Run();
        // The method is called by its name so that one test body covers both requests. Neither may
        // reach the service before the start-up.
        typeof(MobAdsNetwork).GetMethod(request)!.Invoke(Layer, null);
        Assert.Empty(h.Ads.Calls);
        h.Ads.LoadAtOnce = true;
        h.StartedUp().Frames(1);
        // StartedUp creates the banner and LoadAtOnce lets it load, so its visibility now depends
        // only on the request remembered from before.
        Assert.Equal(visible, h.Last("CreateBanner").IsVisible);
        Assert.Equal(visible, MobAdsNetwork.isBannerCreated);
    }

    [Fact]
    public void Showing_an_interstitial_that_has_not_loaded_shows_nothing_and_starts_a_new_load_only_when_online()
    {
        var h = Run();
        h.StartedUp();
        var pending = h.Last("CreateInterstitial");

        h.Network.Reachability = NetworkReachability.NotReachable;
        // Offline, the unloaded advert is kept and nothing new is created, so the count stays at
        // one.
        Layer.ShowInterstitial();
        Assert.Single(h.Created("CreateInterstitial"));

        h.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Online, the same call gives up the pending advert and creates a second one. Nothing is
        // shown this time either, since the new advert has not loaded.
        Layer.ShowInterstitial();
        Assert.Equal(0, pending.ShowCount);
        Assert.True(pending.Destroyed);
        Assert.Equal(2, h.Created("CreateInterstitial").Count);

        // the advert it replaced reports late: the layer has let it go
        pending.CompleteLoad();
        h.Frames(1);
        // The replaced advert must be cut off from the layer's handlers; its late report would
        // otherwise pass for a load of the new one.
        Assert.DoesNotContain("HandleInterstitialLoaded event received", h.Log);
    }

    [Fact]
    public void An_advert_the_service_hands_out_again_is_listened_to_once_in_its_new_life()
    {
        var h = Run();
        // Makes the service hand a destroyed advert object out again, with the handlers it still
        // carries. Handlers left on it from its first life would then fire a second time.
        h.Ads.ReuseDestroyedAds = true;
        h.StartedUp();
        var first = h.Last("CreateInterstitial");

        // not loaded: the layer lets the advert go and loads anew, and gets the same object (and handlers) back
        Layer.ShowInterstitial();
        var second = h.Last("CreateInterstitial");
        Assert.Same(first, second);
        Assert.True(second.LoadRequested);
        Assert.Equal(2, h.Created("CreateInterstitial").Count);

        second.CompleteLoad();
        // One completed load must log one line. Two lines would mean that the layer had subscribed
        // twice to the same object.
        Assert.Single(h.Log, "HandleInterstitialLoaded event received");
        Assert.Equal(0, Layer.interstitialCounter);
    }

    [Fact]
    public void With_no_interstitial_identifiers_nothing_is_loaded_and_no_request_hangs()
    {
        // An empty list leaves the rotation nothing to pick from. Loading and showing must simply
        // return, and the banner must still be created.
        var h = Run(layer => layer.InterstitialIds.Clear());
        h.Ads.LoadAtOnce = true;
        h.StartedUp().Frames(2);
        Layer.LoadInterstitial();
        Layer.ShowInterstitial();
        h.Frames(2);
        Assert.Empty(h.Created("CreateInterstitial"));
        Assert.Single(h.Created("CreateBanner"));
    }

    [Fact]
    public void The_rewarded_advert_reloads_after_a_failure_or_a_close_and_passes_on_reward_and_failure()
    {
        int rewards = 0, failures = 0;
        var h = Run(layer =>
        {
            // The callbacks only count, so the totals show how often the layer passes an outcome
            // on.
            layer.successAction = () => rewards++;
            layer.failAction = () => failures++;
        });
        h.StartedUp();
        // The failing unit is added after the rewarded advert was created but before its load
        // completes, so the first load ends in failure.
        h.Ads.FailingUnits.Add("test-rewarded");
        h.Last("CreateRewarded").CompleteLoad();
        h.Frames(1);
        Assert.Contains("RewardedAdFailedToLoad event received with message: No fill", h.Log);
        Assert.Equal(1, failures);
        // The failure alone brings the second advert. Nothing in the test asks for it.
        Assert.Equal(2, h.Created("CreateRewarded").Count);

        h.Ads.FailingUnits.Clear();
        var second = h.Last("CreateRewarded");
        // Load, show, reward and close follow one another without a frame between, and the log
        // must still keep the order loaded, opening, closed.
        second.CompleteLoad();
        second.Show();
        second.Reward();
        second.Close();
        h.Frames(1);
        Assert.Equal(new[] { "RewardedAdLoaded event received", "RewardedAdOpening event received", "RewardedAdClosed event received" },
            h.Log.Where(l => l.StartsWith("RewardedAd", StringComparison.Ordinal) && !l.Contains("Failed")));
        Assert.Equal(1, rewards);
        // The close starts the third load: one advert failed, one was watched and one is waiting.
        Assert.Equal(3, h.Created("CreateRewarded").Count);
    }

    [Fact]
    public void Only_the_first_layer_of_a_run_lives_and_it_keeps_the_requests_of_every_scene()
    {
        var h = Run(layer => layer.PackageName = StoreLinks.PackageName);
        var first = Layer;
        // Loading the host scene again builds a second layer. It must give way to the first, which
        // lives among the survivors outside the scene, so the instance stays the same and there is
        // one such root.
        h.Load(Host);
        Assert.Same(first, MobAdsNetwork.instance);
        Assert.Equal(1, h.Runtime.Scenes.Survivors.Roots.Count(r => r.Name == "MobAdsNetwork"));

        Layer.RateUs();
        Assert.Equal(new[] { StoreLinks.OwnPage }, ((RecordingUrlOpener)h.Services.UrlOpener).Opened);
        // The layer counts requests by name. Since the first layer is kept across scenes, its
        // counts are not lost when a scene loads.
        Assert.Equal(1, Layer.Count("RateUs"));
    }
}
