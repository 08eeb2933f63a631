/*
 * Checks the daily playing-time limit: what counts as play, when the count restarts, and how the
 * shop closes and is opened again. Run seeds a preference store with a 15-minute limit and the
 * seconds already played, then starts the game with a fixed clock. The tests let game time pass
 * and read the count back from the preferences, so they see what has been saved rather than a live
 * figure. Closing is tried in the dress-up scene, which lets the customer be finished first, and
 * in level selection, which closes at once.
 */
using Seamwright.Engine;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Tests.Promo;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Flow;

public class PlayingTimeTests
{
    private static readonly DateTime Today = new(2026, 3, 14, 16, 30, 0);
    private const string DressUp = "9.CharacterDressUpScene";

    /// <summary>A run on <see cref="Today"/> with 15 minutes a day, <paramref name="played"/> of them played already.</summary>
    private static GateFixture.Run Run(int played, MemoryPreferenceStore? prefs = null, DateTime? now = null)
    {
        // The preferences are written before the game starts, so it finds them as an earlier
        // session would have left them. Passing the same store again imitates a restart.
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt(PlaySettings.PlayMinutesKey, 15);
        prefs.SetInt(PlaySettings.PlayDayKey, PlaySettings.DayNumber(Today));
        prefs.SetInt(PlaySettings.PlaySecondsKey, played);
        var run = GateFixture.Start(prefs: prefs);
        // The clock gives one unchanging moment, so the seconds counted come from game time and
        // the day cannot roll over during a test. A later moment than Today makes the saved day an
        // old one.
        var clock = now ?? Today;
        run.H.Services.Now = () => clock;
        return run;
    }

    private static int Seconds(GameHarness h) => h.Prefs.GetInt(PlaySettings.PlaySecondsKey);

    [Fact]
    public void Only_play_counts_pauses_and_a_window_held_by_the_host_do_not_and_leaving_a_scene_keeps_the_count()
    {
        var prefs = new MemoryPreferenceStore();
        var h = Run(100, prefs).H;
        // 100 saved seconds and 10 of play give 110, with one second's slack. Counting the pause
        // or the held window as well would give 130 or more.
        h.Load("4.CharacterMeasuringScene").Seconds(10);
        h.Runtime.Time.TimeScale = 0;
        h.Seconds(20);
        h.Runtime.Time.TimeScale = 1;
        h.Runtime.Time.HeldByHost = true;
        h.Seconds(20);
        h.Runtime.Time.HeldByHost = false;
        h.Load("5.CustomerItemSelectionScene");
        Assert.InRange(Seconds(h), 109, 110);

        // the game started again on the same day goes on counting from there
        var again = Run(Seconds(h), prefs).H;
        again.Load("4.CharacterMeasuringScene").Seconds(40);
        // Within a scene the saved count may trail the true one by some ten seconds, hence the low
        // bound of 139. Loading the next scene saves it, and the range narrows to 148 to 150.
        Assert.InRange(Seconds(again), 139, 150);
        again.Load("5.CustomerItemSelectionScene");
        Assert.InRange(Seconds(again), 148, 150);
    }

    [Fact]
    public void A_new_day_starts_the_count_again()
    {
        // 5000 seconds is far past the limit of 900, so the time would be up at once if the old
        // day's count were kept.
        var h = Run(5000, now: Today.AddDays(1)).H;
        h.Load("4.CharacterMeasuringScene").Frames(2);
        Assert.Equal(PlaySettings.DayNumber(Today.AddDays(1)), h.Prefs.GetInt(PlaySettings.PlayDayKey));
        Assert.Equal(0, Seconds(h));
        Assert.False(PlayClock.instance!.TimeUp);
    }

    private static GateFixture.Run AtDressUp(int played)
    {
        var run = Run(played);
        // The dress-up scene is loaded directly, without a demand scene before it, so the customer
        // is set by hand in D's static fields.
        D.currentCharacterNumber = 2;
        D.arrayOfCharacterNumberUsed = [4];
        run.H.Load(DressUp).Seconds(1);
        return run;
    }

    [Theory]
    [InlineData("openAnotherPeriod")]
    [InlineData("openForTheDay")]
    public void With_the_time_up_the_customer_is_finished_then_the_shop_closes_until_a_grown_up_opens_it(string how)
    {
        // 895 seconds, one while loading and ten more make 906, past the limit of 900, yet the
        // page stays away until Next is pressed.
        var run = AtDressUp(895);
        var h = run.H;
        // the time runs out while the customer is still being dressed: nothing cuts in
        h.Seconds(10);
        Assert.False(h.Find("closedPage").ActiveSelf);

        h.Click("nextButton");
        h.Seconds(2);
        Assert.Equal(DressUp, h.SceneName);
        Assert.True(h.Find("closedPage").ActiveInHierarchy);
        Assert.Equal(1f, h.Find("closedSign").LocalScale.X, 2);
        Assert.Equal(0.7f, h.Get<Image>("Lights").Color.A, 2);
        Assert.Contains("goodnight", h.Audio.Played);
        Assert.Contains("The playing time is up: the shop is closed for the night", h.Log);
        var waver = D.currentCharacterNumber;
        Assert.True(h.Find("customer" + waver).GetComponent<Animator>() is { Enabled: true });
        // a child's presses go nowhere: not Next, not the camera
        Assert.Throws<InvalidOperationException>(() => h.Click("PhotoButton"));

        // a wrong answer keeps it closed
        h.Click("reopenButton");
        run.Type(GateFixture.Wrong(run.Gate.Question));
        Assert.False(h.Find("reopenBox").ActiveSelf);

        h.Click("reopenButton");
        run.AnswerAll();
        h.Click(how);
        h.Frames(2);
        Assert.Contains("The shop is open again", h.Log);
        Assert.Equal(SceneTable.LoadingSceneName, h.SceneName);
        Assert.Equal(SceneTable.Demand, LoadingScene.SceneNumber);
        // Opening for the day saves today's number, and no count, however large, uses up the time.
        // Opening another period sets the count back to 0, so the full 15 * 60 = 900 seconds are
        // available again: 899 is still within them, 900 is not.
        if (how == "openForTheDay")
        {
            Assert.Equal(PlaySettings.DayNumber(Today), h.Prefs.GetInt(PlaySettings.PlayFreeDayKey));
            Assert.False(PlaySettings.TimeUp(h.Prefs, Today, 100_000));
        }
        else
        {
            Assert.InRange(Seconds(h), 0, 1);
            Assert.False(PlaySettings.TimeUp(h.Prefs, Today, 899));
            Assert.True(PlaySettings.TimeUp(h.Prefs, Today, 900));
        }
    }

    [Theory]
    [InlineData(0, 5000, false)]   // no limit
    [InlineData(15, 899, false)]
    [InlineData(15, 900, true)]
    [InlineData(20, 5000, false)]  // not one of the choices: no limit
    public void Level_selection_closes_at_once_when_the_time_is_up(int minutes, int played, bool closed)
    {
        var run = Run(played);
        // Replaces the 15 minutes that Run saved, and must come before the load because the scene
        // decides on closing as it opens.
        run.H.Prefs.SetInt(PlaySettings.PlayMinutesKey, minutes);
        run.H.Load(FrontEnd.Selection).Frames(3);
        Assert.Equal(closed, run.H.Find("closedPage").ActiveInHierarchy);
        if (closed) Assert.Throws<InvalidOperationException>(() => run.H.Click("LevelButton1"));
        else run.H.Click("LevelButton1");
    }
}
