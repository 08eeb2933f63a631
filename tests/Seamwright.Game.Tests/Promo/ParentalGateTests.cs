/*
 * Checks the sum question that stands between a web link and the system's opener. Start puts a
 * ParentalGate in the services as the UrlOpener, with a recording opener behind it, so a test can
 * tell a link that was asked about from one that was really opened. The tests then read the
 * question, work out the sum and reply by screen presses on the gate's keys, by direct calls or
 * with the back key. The gate must be in the services before the harness is built, and Start
 * attaches it to the runtime before the scene loads.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Promo;

public class ParentalGateTests
{
    private const string Host = "GateHost";
    /// <summary>
    /// A word's index is its value, so the order matters: Answer looks words up here, and an
    /// unknown one would count as -1.
    /// </summary>
    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    private sealed record Run(GameHarness H, ParentalGate Gate, RecordingUrlOpener System);

    // the rate-us box as the measuring scene offers it, with the gate in front of the system's opener
    private static Run Start(int seed = 1)
    {
        var t = RuntimeServices.ForTests(seed);
        var system = new RecordingUrlOpener();
        var gate = new ParentalGate(system);
        // Copies the test services one by one and swaps UrlOpener, so the scene's links reach the
        // gate while the rest stays as the harness expects.
        var services = new RuntimeServices
        {
            Preferences = t.Preferences, Log = t.Log, Random = t.Random, Network = t.Network, UrlOpener = gate, Application = t.Application,
            Analytics = t.Analytics, Advertising = t.Advertising, Audio = t.Audio, Assets = t.Assets, ImageDecoder = t.ImageDecoder,
        };
        var h = new GameHarness(services, rt =>
        {
            GameSetup.RegisterScenes(rt);
            rt.Scenes.Register(Host, 601, context =>
            {
                var b = new SceneBuilder(context);
                b.Camera();
                SceneFurniture.Add(b);
                var canvas = b.Canvas();
                var next = SceneFurniture.NextButton(b, canvas, SceneTable.ItemSelection, false, new Vector2(700, -400));
                // Starts disabled, so that finding it interactable after BtnYes shows the box
                // enabled it.
                next.Owner.Require<Button>().Interactable = false;
                RateUsLayout.Build(b, canvas, next.Owner).rateUsBox.SetActive(true);
            });
        });
        h.Runtime.Resize(1920, 1080);
        gate.Attach(h.Runtime);
        h.Load(Host);
        return new Run(h, gate, system);
    }

    /// <summary>
    /// Reads a question such as "What is seven plus six?" by position: words 2 and 4 give 7 + 6 =
    /// 13. The question mark is trimmed first, or "six?" would not be found.
    /// </summary>
    private static int Answer(string question)
    {
        var words = question.TrimEnd('?').Split(' ');
        Assert.Equal(new[] { "What", "is" }, words[..2]);
        Assert.Equal("plus", words[3]);
        return Array.IndexOf(Words, words[2]) + Array.IndexOf(Words, words[4]);
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Presses and releases the key of each digit from left to right, so 13 is a press on 1 and
    /// then on 3.
    /// </summary>
    private static void Type(Run run, int number)
    {
        foreach (char c in number.ToString(System.Globalization.CultureInfo.InvariantCulture))
            run.H.PressScreen(Centre(run.Gate.KeyRect(c - '0'))).Release();
    }

    [Theory]
    [InlineData("right")]
    [InlineData("wrong")]
    [InlineData("cancel")]
    [InlineData("back key")]
    public void Only_the_right_answer_opens_the_link_and_the_rate_us_box_answers_the_same_whatever_the_outcome(string outcome)
    {
        var run = Start();
        var h = run.H;
        h.Click("BtnYes");
        Assert.True(run.Gate.IsOpen);
        Assert.Equal(StoreLinks.OwnPage, run.Gate.PendingLink);
        Assert.Empty(run.System.Opened);
        // the box did everything else already
        Assert.Equal(1, h.Prefs.GetInt("rated"));
        Assert.False(h.Find("rateUsBox").ActiveInHierarchy);
        Assert.True(h.Get<Button>("nextButton").Interactable);

        // presses elsewhere, even on the Next button, do not reach the scene while the question is up
        h.PressScreen(h.ScreenCentre(h.Find("nextButton"))).Release();
        Assert.True(run.Gate.IsOpen);

        int answer = Answer(run.Gate.Question);
        switch (outcome)
        {
            case "right": Type(run, answer); break;
            // Keeps the wrong answer within the range of possible sums: 13 becomes 14, while 18
            // becomes 17 rather than 19.
            case "wrong": Type(run, answer == 18 ? 17 : answer + 1); break;
            case "cancel": h.PressScreen(Centre(run.Gate.CancelRect)).Release(); break;
            default: h.Back(); break;
        }
        Assert.False(run.Gate.IsOpen);
        Assert.Equal(outcome == "right" ? new[] { StoreLinks.OwnPage } : Array.Empty<string>(), run.System.Opened);
        // The Next button leads to item selection, so still being on the host 1.5 s later shows
        // that the press on it was swallowed, not just delayed.
        h.Seconds(1.5f);
        Assert.Equal(Host, h.SceneName);
    }

    [Fact]
    public void Every_question_takes_two_presses_and_only_web_addresses_are_asked_about()
    {
        var run = Start();
        Assert.False(run.Gate.Open("market://details?id=com.fennaroo.seamwright"));
        Assert.False(run.Gate.IsOpen);
        for (int i = 0; i < 50; i++)
        {
            Assert.True(run.Gate.Open("https://example.org/" + i));
            // A sum from 10 to 18 has two digits, which is what makes one stray press harmless.
            // For 13 the press below is the correct first digit, 1, and the question still has to
            // stay up.
            Assert.InRange(Answer(run.Gate.Question), 10, 18);
            // one press of any number never opens the link
            run.Gate.Press(Answer(run.Gate.Question) / 10);
            Assert.True(run.Gate.IsOpen);
            run.Gate.Cancel();
        }
        Assert.Empty(run.System.Opened);
    }

    [Theory]
    [InlineData(1)] // tapped
    [InlineData(30)] // held down for half a second
    public void The_back_key_that_closes_the_question_does_not_also_ask_to_leave_the_game(int framesHeld)
    {
        var run = Start();
        var h = run.H;
        h.Prefs.SetInt("ConsentSet", 1);
        h.Load(Flow.FrontEnd.Menu).Frames(2);
        h.Click("privacyBtn").Click("closeButton");
        // Pins the state in which the back key belongs to the menu, so that a hidden exit panel
        // further down is the gate's doing.
        Assert.True(ExitPopUp.exitCheck);
        h.Click("rateOfMainPage");
        Assert.True(run.Gate.IsOpen);

        // The two frames after the release leave time for a late reaction to the key going up, not
        // just to its going down.
        h.HoldBack().Frames(framesHeld).ReleaseBack().Frames(2);
        Assert.False(run.Gate.IsOpen);
        Assert.False(h.Find("ExitPopBg").ActiveInHierarchy);
        Assert.DoesNotContain("Exit Button Pressed", h.Log);

        // the next press of the key is the menu's again
        h.Back();
        Assert.True(h.Find("ExitPopBg").ActiveInHierarchy);
    }
}
