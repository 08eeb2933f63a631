/*
 * Checks the loading screen that stands between scenes: its progress label, the advert asked for
 * on the way, and the Next button that leads on. ThroughLoading takes the number of the target
 * scene and the name of the scene being left, which LoadingScene keeps in static fields. The
 * showVideoAd flag is static too and must be set before the screen loads, because the label reads
 * it from the first frame. Two last tests cover the scene table and the percentage text.
 */
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Tests.Flow;

public class LoadingSceneTests
{
    // a bare stand-in for a target scene the game does not build yet; a built one is used as it is
    private static GameHarness WithTarget(string targetName, int targetNumber) =>
        FlowFixture.Game(rt =>
        {
            if (rt.Scenes.IsRegistered(targetName)) return;
            rt.Scenes.Register(targetName, SceneTable.BuildIndexOf(targetNumber), ctx =>
            {
                var b = new Shared.SceneBuilder(ctx);
                b.Camera();
                SceneFurniture.Add(b);
            });
        });

    [Fact]
    public void LoadScene_logs_the_caller_remembers_the_target_and_shows_the_loading_screen()
    {
        // The number is the target and the name is the caller; the two are independent, so the 4
        // in both does not mean the same scene.
        var h = FlowFixture.Game().ThroughLoading(4, "4.CharacterMeasuringScene");
        Assert.Equal("LoadingScene", h.SceneName);
        Assert.Equal(4, LoadingScene.SceneNumber);
        Assert.Equal("4.CharacterMeasuringScene", LoadingScene.LastSceneName);
        Assert.Contains("LAST SCENE WAS 4.CharacterMeasuringScene", h.Log);
    }

    [Fact]
    public void With_an_advert_due_the_label_says_so_from_the_first_frame_and_one_interstitial_is_asked_for_past_half_way()
    {
        var h = FlowFixture.Game();
        LoadingScene.showVideoAd = true;
        h.ThroughLoading(2, "2.LevelSelectionScene");
        var label = h.Get<TextLabel>("percentageText");
        Assert.StartsWith("Loading Ad: ", label.Text);
        var next = h.Get<Button>("nextButton");
        Assert.False(next.Interactable);

        // the fill grows by 0.6 per second: past 0.5 at about 0.83 s, full at about 1.67 s
        var request = MobAdsNetwork.instance!;
        h.Until(() => FlowFixture.Requests("ShowInterstitial") > 0, 3f);
        // Single also fails if a second interstitial was asked for by then.
        double at = request.Requests.Single(r => r.Operation == "ShowInterstitial").Time;
        Assert.InRange(at, 0.82, 0.88);
        h.Until(() => next.Interactable, 3f);
        Assert.InRange(h.Runtime.Time.Time, 1.66, 1.72);
        // Two more seconds with the bar full, to show that the request is not repeated while the
        // screen waits for Next.
        h.Seconds(2f);
        Assert.Equal(1, FlowFixture.Requests("ShowInterstitial"));
        Assert.Equal("Loading Ad: 100%", label.Text);
    }

    [Fact]
    public void Without_an_advert_due_the_label_says_loading_and_no_interstitial_is_asked_for()
    {
        var h = FlowFixture.Game().ThroughLoading(3, "3.TailorShopDemandScene");
        // Longer than the 1.67 s the bar needs, so the label has reached its end and the half-way
        // point has passed without a request.
        h.Seconds(2f);
        Assert.Equal("Loading: 100%", h.Get<TextLabel>("percentageText").Text);
        Assert.Equal(0, FlowFixture.Requests("ShowInterstitial"));
    }

    [Theory]
    [InlineData("2.LevelSelectionScene", false)]
    [InlineData("5.CustomerItemSelectionScene", false)]
    [InlineData("8.CashRegisterScene", false)]
    [InlineData("7.4.ClothStitichingScene", true)]
    [InlineData("1.MainScene", true)]
    public void Going_on_clears_the_advert_flag_only_after_the_three_named_scenes(string from, bool stillSet)
    {
        // Scene numbers count from 0 while the names count from 1, so number 3 is the scene whose
        // name begins with 4.
        var h = WithTarget("4.CharacterMeasuringScene", 3);
        LoadingScene.showVideoAd = true;
        // Next can be pressed only once the bar is full at about 1.67 s, hence the wait of 1.8 s.
        h.ThroughLoading(3, from).Seconds(1.8f);
        h.Click("nextButton");
        h.Frames(1);
        Assert.Equal("4.CharacterMeasuringScene", h.SceneName);
        // What decides is the scene that was left, not the one being loaded: the target is the
        // same in all five rows.
        Assert.Equal(stillSet, LoadingScene.showVideoAd);
        Assert.Contains(".....................Loading The Desired Scene.....................", h.Log);
    }

    [Theory]
    [InlineData(13)]
    [InlineData(-1)]
    public void A_scene_number_that_loads_nothing_leaves_the_loading_screen_with_Next_still_pressable(int number)
    {
        var h = FlowFixture.Game();
        h.ThroughLoading(number, "1.MainScene").Seconds(1.8f);
        h.Click("nextButton").Frames(2);
        Assert.Equal("LoadingScene", h.SceneName);
        Assert.True(h.Get<Button>("nextButton").Interactable);
        h.Click("nextButton");
        // A press logs one line beginning with dots even when no scene loads, so two lines prove
        // that the second press still acted.
        Assert.Equal(2, h.Log.Count(l => l.StartsWith(".....", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_number_of_the_scene_table_has_its_scene()
    {
        var h = FlowFixture.Game();
        // The name doubles as the failure message, so a missing scene is named in the result.
        Assert.All(Enumerable.Range(0, SceneTable.Count), n => Assert.True(h.Runtime.Scenes.IsRegistered(SceneTable.NameOf(n)!), SceneTable.NameOf(n)));
    }

    [Fact]
    public void The_percentage_table_rounds_as_the_f0_format_does()
    {
        // Steps of 0.005 of a percent land on the halves as well, such as i = 100 for 0.5%, where
        // a table and the formatter are most likely to disagree.
        for (int i = 0; i <= 20000; i++)
        {
            float fill = i / 20000f;
            var expected = "Loading: " + (fill * 100).ToString("f0", System.Globalization.CultureInfo.InvariantCulture) + "%";
            Assert.Equal(expected, PercentText.Of(false, fill));
        }
    }
}
