/*
 * Checks the parts that play scenes share: the fader, the Next button, the back key and the sound
 * toggle. PlayScene registers a scene holding the first three and a bare target scene, then loads
 * the first. Next fades out, waits and goes through LoadingScene, whose static fields tell where
 * to go and where it came from; the back key skips all that. The sound test calls UIFunctions
 * directly with a marker object of its own.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Flow;

public class FurnitureTests
{
    /// <summary>A play scene with a Next button to scene 3 and a back key to "Elsewhere".</summary>
    private static GameHarness PlayScene(bool adCheck = false) => FlowFixture.Game(rt =>
    {
        rt.Scenes.Register("Play", 50, ctx =>
        {
            var b = new SceneBuilder(ctx);
            b.Camera();
            SceneFurniture.Add(b);
            var canvas = b.Canvas();
            SceneFurniture.NextButton(b, canvas, 3, adCheck, new Vector2(0, -300), shown: true);
            b.Empty("Back").AddComponent<BackButtonScript>().goToSceneName = "Elsewhere";
        });
        rt.Scenes.Register("Elsewhere", 51, ctx => new SceneBuilder(ctx).Camera());
    }).Load("Play");

    [Fact]
    public void A_scene_opens_covered_and_fades_in_over_one_and_a_quarter_seconds()
    {
        var h = PlayScene();
        var fader = ScreenFader.instance!;
        Assert.Equal(-1, fader.FadingDirection);
        h.Frames(37); // 38 passes in all at 0.8 × 1/60 each
        // Loading has already run one pass. 38 passes take off 0.507, which leaves about 0.493.
        Assert.Equal(1 - 38 * 0.8f / 60, fader.a, 3);
        // 78 passes would take off 1.04, so the value has stopped at 0 and not gone below.
        h.Frames(40);
        Assert.Equal(0f, fader.a);
    }

    [Fact]
    public void Next_fades_out_for_its_fading_speed_in_real_time_then_goes_through_the_loading_screen()
    {
        var h = PlayScene(adCheck: true);
        // The fade in takes 1.25 seconds, so it is over before Next is clicked.
        h.Seconds(1.5f);
        h.Runtime.Time.TimeScale = 0; // the wait is real time: a paused game still moves on
        h.Click("nextButton");
        Assert.Equal(1, ScreenFader.instance!.FadingDirection);
        Assert.True(LoadingScene.showVideoAd);
        h.Seconds(0.7f);
        Assert.Equal("Play", h.SceneName);
        // 0.7 seconds were too short and about 0.85 are enough, which brackets a wait of 0.8.
        h.Seconds(0.15f);
        Assert.Equal("LoadingScene", h.SceneName);
        Assert.Equal(3, LoadingScene.SceneNumber);
        Assert.Equal("Play", LoadingScene.LastSceneName);
    }

    [Fact]
    public void Next_pressed_twice_loads_its_target_once_timed_from_the_first_press()
    {
        var h = PlayScene();
        h.Seconds(1.3f);
        double pressed = h.Runtime.Time.UnscaledTime;
        float wait = ScreenFader.instance!.FadingSpeed;
        // The second click lands three frames into the wait. If it restarted the wait or loaded
        // again, the time range or the log count below would fail.
        h.Click("nextButton").Frames(3).Click("nextButton");
        Assert.True(h.Get<Button>("nextButton").Interactable);
        h.Until(() => h.SceneName == "LoadingScene", 2f);
        Assert.InRange(h.Runtime.Time.UnscaledTime - pressed, wait, wait + 0.05);
        Assert.Equal(3, LoadingScene.SceneNumber);
        Assert.Equal(1, h.Log.Count(l => l == "LAST SCENE WAS Play"));
    }

    [Fact]
    public void The_back_key_loads_its_scene_at_once_leaving_the_loading_state_alone()
    {
        var h = PlayScene();
        // Marker values: they survive only if the back key's path leaves the loading state
        // unwritten.
        LoadingScene.LastSceneName = "before";
        LoadingScene.SceneNumber = 7;
        h.Back();
        Assert.Equal("Elsewhere", h.SceneName);
        Assert.Equal("before", LoadingScene.LastSceneName);
        Assert.Equal(7, LoadingScene.SceneNumber);
    }

    [Theory]
    [InlineData(true, 1f, false)]   // marker shown: sound goes on, marker hides
    [InlineData(false, 0f, true)]   // marker hidden: sound goes off, marker shows
    public void The_sound_toggle_is_decided_by_the_marker_alone(bool markerShown, float volumeAfter, bool markerAfter)
    {
        var h = PlayScene();
        var marker = new SceneObject(h.Runtime, "soundOff");
        marker.SetActive(markerShown);
        // The volume starts at 0 in both rows, so a toggle that went by the volume would turn the
        // sound on in both. The second row, which stays at 0, rules that out.
        h.Runtime.Services.Audio.MasterVolume = 0; // muted in an earlier scene
        new SceneObject(h.Runtime, "ui").AddComponent<UIFunctions>().SoundOnOffButton(marker);
        Assert.Equal(volumeAfter, h.Runtime.Services.Audio.MasterVolume);
        Assert.Equal(markerAfter, marker.ActiveSelf);
    }
}
