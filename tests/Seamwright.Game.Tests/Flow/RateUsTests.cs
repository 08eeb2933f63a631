/*
 * Tests the rating box in a small host scene made for it, with a Next button that waits for the
 * answer. Register adds that scene beside the game's own, and the test loads it, presses one of
 * the two answers and checks the box, the button, the saved key and the opened links.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

public class RateUsTests
{
    private const string Host = "RateUsHost";

    // a scene that offers the box the way the measuring scene will: its Next button held back until an answer
    private static void Register(Runtime runtime)
    {
        GameSetup.RegisterScenes(runtime);
        runtime.Scenes.Register(Host, 500, context =>
        {
            var b = new SceneBuilder(context);
            b.Camera();
            SceneFurniture.Add(b);
            var canvas = b.Canvas();
            var next = SceneFurniture.NextButton(b, canvas, SceneTable.ItemSelection, false, new Vector2(700, -400));
            // Next starts out unpressable and is handed to the box below, whose answer has to make
            // it usable again.
            next.Owner.Require<Button>().Interactable = false;
            var rate = RateUsLayout.Build(b, canvas, next.Owner);
            rate.rateUsBox.SetActive(true);
        });
    }

    [Theory]
    [InlineData("BtnYes", true)]
    [InlineData("BtnNo", false)]
    public void Either_answer_closes_the_box_and_releases_Next_and_only_yes_rates(string answer, bool rates)
    {
        GameHarness h = Run(register: Register).Load(Host);
        Assert.False(h.Shown("nextButton"));
        h.Click(answer);

        Assert.False(h.Shown("rateUsBox"));
        Assert.True(h.Shown("nextButton"));
        Assert.True(h.Get<Button>("nextButton").Interactable);
        // Checked apart from the value, since GetInt gives 0 for a missing key too: a refusal must
        // write nothing at all.
        Assert.Equal(rates, h.Prefs.HasKey("rated"));
        Assert.Equal(rates ? 1 : 0, h.Prefs.GetInt("rated"));
        Assert.Equal(rates ? new[] { StoreLinks.OwnPage } : Array.Empty<string>(), h.Urls().Opened);
    }
}
