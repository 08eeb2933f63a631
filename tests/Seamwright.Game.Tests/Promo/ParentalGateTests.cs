using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;
using Xunit.Abstractions;
using static Seamwright.Game.Tests.Promo.GateFixture;

namespace Seamwright.Game.Tests.Promo;

public class ParentalGateTests(ITestOutputHelper output)
{
    private const string Host = "GateHost";

    // the rate-us box as the measuring scene offers it, with the gate in front of the system's opener
    private static Run Start(int seed = 1)
    {
        var run = GateFixture.Start(seed, rt => rt.Scenes.Register(Host, 601, context =>
        {
            var b = new SceneBuilder(context);
            b.Camera();
            SceneFurniture.Add(b);
            var canvas = b.Canvas();
            var next = SceneFurniture.NextButton(b, canvas, SceneTable.ItemSelection, false, new Vector2(700, -400));
            next.Owner.Require<Button>().Interactable = false;
            RateUsLayout.Build(b, canvas, next.Owner).rateUsBox.SetActive(true);
        }));
        run.H.Load(Host);
        return run;
    }

    [Theory]
    [InlineData("right")]
    [InlineData("wrong")]
    [InlineData("right then wrong")]
    [InlineData("cancel")]
    [InlineData("back key")]
    public void Only_the_right_answer_opens_the_link_and_the_rate_us_box_answers_the_same_whatever_the_outcome(string outcome)
    {
        var run = Start();
        var h = run.H;
        h.Click("BtnYes");
        Assert.True(run.Gate.IsOpen);
        Assert.Equal(StoreLinks.OwnPage, run.Gate.PendingLink);
        // where the link goes, in plain words, before anything opens
        Assert.Equal("The link opens play.google.com", run.Gate.Destination);
        Assert.Empty(run.System.Opened);
        // the box did everything else already; "rated" waits for the page to open
        Assert.False(h.Prefs.HasKey("rated"));
        Assert.False(h.Find("rateUsBox").ActiveInHierarchy);
        Assert.True(h.Get<Button>("nextButton").Interactable);

        // presses elsewhere, even on the Next button, do not reach the scene while the question is up
        h.PressScreen(h.ScreenCentre(h.Find("nextButton"))).Release();
        Assert.True(run.Gate.IsOpen);

        int answer = Answer(run.Gate.Question);
        switch (outcome)
        {
            case "right": run.AnswerAll(); break;
            case "wrong": run.Type(Wrong(run.Gate.Question)); break;
            case "right then wrong":
                run.Type(answer);
                Assert.True(run.Gate.IsOpen);
                run.Type(Wrong(run.Gate.Question));
                break;
            case "cancel": h.PressScreen(Centre(run.Gate.CancelRect)).Release(); break;
            default: h.Back(); break;
        }
        Assert.False(run.Gate.IsOpen);
        Assert.Equal(outcome == "right" ? new[] { StoreLinks.OwnPage } : Array.Empty<string>(), run.System.Opened);
        Assert.Equal(outcome == "right", h.Prefs.HasKey("rated"));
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
            Assert.InRange(Answer(run.Gate.Question), 10, 18);
            // one press of the right first digit never opens the link; a wrong one closes the question
            run.Gate.Press(Answer(run.Gate.Question) / 10);
            Assert.True(run.Gate.IsOpen);
            run.Gate.Press(9 - Answer(run.Gate.Question) % 10 == Answer(run.Gate.Question) % 10 ? 0 : 9 - Answer(run.Gate.Question) % 10);
            Assert.False(run.Gate.IsOpen);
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
        Assert.True(ExitPopUp.exitCheck);
        h.Click("rateOfMainPage");
        Assert.True(run.Gate.IsOpen);

        h.HoldBack().Frames(framesHeld).ReleaseBack().Frames(2);
        Assert.False(run.Gate.IsOpen);
        Assert.False(h.Find("ExitPopBg").ActiveInHierarchy);
        Assert.DoesNotContain("Exit Button Pressed", h.Log);

        // the next press of the key is the menu's again
        h.Back();
        Assert.True(h.Find("ExitPopBg").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("https://store.example/app", "The link opens store.example")]
    [InlineData("https://Shop.Example:8443/a?b=c", "The link opens shop.example")]
    public void The_question_says_which_host_the_link_goes_to(string url, string line)
    {
        var run = Start();
        Assert.True(run.Gate.Open(url));
        Assert.Equal(line, run.Gate.Destination);
        run.AnswerAll();
        Assert.Equal(new[] { url }, run.System.Opened);
        Assert.Equal("", run.Gate.Destination);
    }

    [Fact]
    public void A_child_mashing_the_number_buttons_opens_a_link_in_fewer_than_one_in_a_thousand_openings()
    {
        // taps at random points of random number buttons, through the question's own pointer path, until each opening
        // ends; the question is opened again at once, as often as the child likes
        var run = Start(seed: 7);
        var taps = new Random(12345);
        const int openings = 200_000;
        for (int i = 0; i < openings; i++)
        {
            run.Gate.Open("https://example.org/");
            while (run.Gate.IsOpen)
            {
                var key = run.Gate.KeyRect(taps.Next(10));
                var at = new Vector2(key.X + (float)taps.NextDouble() * key.Width, key.Y + (float)taps.NextDouble() * key.Height);
                run.Gate.HandlePointer(down: true, held: true, up: false, at);
                run.Gate.HandlePointer(down: false, held: false, up: true, at);
            }
        }
        double rate = run.System.Opened.Count / (double)openings;
        output.WriteLine($"links opened by mashing: {run.System.Opened.Count} in {openings} openings");
        // about one in ten thousand: two sums of two digits each, and the first wrong digit ends the question
        Assert.InRange(rate, 0.00002, 0.0005);
    }
}
