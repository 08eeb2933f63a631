/*
 * Plays the tailor shop's demand scene from the starting page to the Measuring scene and checks
 * the customer queue, the walk in and out, the demand drawn and the log. Each test prepares a run
 * through OrdersFixture, loads the scene and moves simulated time on by frames or seconds. The
 * queue and the demand live in static fields of TailorShopDemandScene, so they carry over from one
 * load of the scene to the next. The waits are tied to the lengths of the scene's movements, and
 * shortening one can make a later check look too early.
 */
using Seamwright.Engine;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using static Seamwright.Game.Tests.Orders.OrdersFixture;

namespace Seamwright.Game.Tests.Orders;

public class TailorShopDemandSceneTests
{
    /// <summary>
    /// The scene component is fetched anew on each call, because loading the scene again builds
    /// another one and a kept reference would point at the old visit.
    /// </summary>
    private static TailorShopDemandScene Scene(Engine.Testing.GameHarness h) => h.Get<TailorShopDemandScene>("TailorShopDemandScene");

    /// <summary>
    /// Reads the state in the hierarchy, so an object that is itself switched on still counts as
    /// hidden under a parent that is off.
    /// </summary>
    private static bool Shown(Engine.Testing.GameHarness h, string name) => h.Find(name).ActiveInHierarchy;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_queue_never_starts_with_customer_0_and_never_repeats_a_customer_twice_running(int seed)
    {
        var h = Run(customers: 30, seed: seed).Load(Demand).Frames(2);
        var queue = TailorShopDemandScene.arrayOfCharacterNumberUsed;
        Assert.Equal(30, queue.Count);
        Assert.NotEqual(0, queue[0]);
        // Pairs each entry with its successor, which gives 29 pairs for 30 customers. Only
        // neighbours must differ.
        Assert.All(queue.Zip(queue.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.All(queue, c => Assert.InRange(c, 0, CustomerFigures.Count - 1));
        // a customer may come back later in the level
        Assert.True(queue.Distinct().Count() < queue.Count);
        // Generating the queue leaves the last number added in previouscharacter, the value the
        // next number is kept different from.
        Assert.Equal(queue[^1], Scene(h).previouscharacter);
    }

    [Fact]
    public void With_two_customers_a_level_alternates_1_and_0()
    {
        var h = Run(customers: 7).Load(Demand).Frames(2);
        var scene = Scene(h);
        // With two figures left and 0 as the previous one, the rule against repeats leaves a
        // single choice at each step: 1, then 0, then 1. The expected list therefore holds for any
        // seed.
        scene.arrayOfCharacters_Side.RemoveRange(2, scene.arrayOfCharacters_Side.Count - 2);
        scene.previouscharacter = 0;
        scene.GenerateRandomCustomersList();
        Assert.Equal([1, 0, 1, 0, 1, 0, 1], TailorShopDemandScene.arrayOfCharacterNumberUsed);
    }

    [Fact]
    public void The_starting_page_grows_in_with_the_level_and_count_and_play_calls_the_first_customer_in()
    {
        var h = Run(customers: 3, level: 6).Load(Demand);
        Assert.Equal(1.5f, h.Runtime.MainCamera!.Aspect, 3);
        Assert.All(Scene(h).arrayOfCharacters_Side, c => Assert.False(c.ActiveSelf));
        // The page takes about a second to grow, so 1.1 seconds lets it reach full scale before
        // its size and texts are read and its button is clicked.
        h.Seconds(1.1f);
        var page = h.Find("startingPage");
        Assert.Equal(1f, page.LocalScale.X, 3);
        Assert.Equal("3", page.FindChild("CustomerCountText")!.Require<TextLabel>().Text);
        Assert.Equal("6", page.FindChild("LevelCountText")!.Require<TextLabel>().Text);

        // The customer is called in only once the page has shrunk away. At 1.05 seconds the walk
        // has just begun, so the bubble must still be hidden.
        h.Click("playButton").Seconds(1.05f);
        Assert.Equal(0f, page.LocalScale.X, 3);
        int first = TailorShopDemandScene.currentCharacterNumber;
        var customer = Scene(h).currentCharacter!;
        Assert.Same(Scene(h).arrayOfCharacters_Side[first], customer);
        Assert.True(customer.ActiveSelf);
        Assert.True(customer.Require<Animator>().GetBool("Walking"));
        Assert.Contains("footsteps", h.Audio.Played);
        Assert.False(Shown(h, "demandBubble"));

        // Long enough for the walk to end. The camera has moved to 2.3 and the customer has
        // stopped at 2.58, and only then do the voice and the bubble appear.
        h.Seconds(2.6f);
        Assert.Equal(2.3f, h.Runtime.MainCamera!.Owner.Position.X, 3);
        Assert.Equal(2.58f, customer.Position.X, 3);
        Assert.False(customer.Require<Animator>().GetBool("Walking"));
        Assert.Contains("iWantThis", h.Audio.Played);
        Assert.True(Shown(h, "demandBubble"));
        Assert.True(Shown(h, "indicator"));
        Assert.False(Shown(h, "nextButton"));

        h.Click("demandBubble").Frames(1);
        Assert.False(Shown(h, "demandBubble"));
        Assert.False(Shown(h, "indicator"));
        Assert.Contains("hitPSEffect", h.Audio.Played);
        Assert.True(customer.Require<Animator>().GetBool("Walking"));
        // The next button waits for the customer to finish walking off to 10.17, so it is checked
        // after the walk and not straight after the tap on the bubble.
        h.Seconds(1.6f);
        Assert.Equal(10.17f, customer.Position.X, 3);
        Assert.True(Shown(h, "nextButton"));

        h.Click("nextButton").Seconds(1.5f);
        Assert.Equal(SceneTable.Measuring, LoadingScene.SceneNumber);
    }

    [Fact]
    public void A_level_of_n_customers_logs_n_minus_1_down_to_0_one_per_visit()
    {
        var h = Run(customers: 3).Load(Demand).Seconds(1.1f);
        h.Click("playButton").Seconds(1.1f);
        for (int visit = 0; visit < 3; visit++)
        {
            // The first visit was started with the play button above. Later visits load the scene
            // again and the next customer comes in without it, because the level is already under
            // way.
            if (visit > 0) h.Load(Demand).Frames(2);
            // Calling a customer in takes one entry off the static queue, so three customers leave
            // 2, 1 and 0 entries on visits 0, 1 and 2.
            Assert.Equal(2 - visit, TailorShopDemandScene.arrayOfCharacterNumberUsed.Count);
            h.Until(() => Shown(h, "demandBubble"), 5);
            Assert.False(h.Find("startingPage").LocalScale.X > 0, "the page only shows at a level's first visit");
        }
        Assert.Equal(["Remaining Characters are 2", "Remaining Characters are 1", "Remaining Characters are 0"],
            h.Log.Where(l => l.StartsWith("Remaining Characters are ")));
    }

    [Fact]
    public void A_level_of_no_customers_shows_0_and_nobody_comes_in_after_play()
    {
        var h = Run(customers: 0).Load(Demand).Seconds(1.1f);
        Assert.Equal("0", h.Find("startingPage").FindChild("CustomerCountText")!.Require<TextLabel>().Text);
        Assert.Empty(TailorShopDemandScene.arrayOfCharacterNumberUsed);
        // Four seconds is more than the shrinking page and a walk in need together, so a customer
        // who was wrongly called would be seen by now.
        h.Click("playButton").Seconds(4f);
        Assert.All(Scene(h).arrayOfCharacters_Side, c => Assert.False(c.ActiveSelf));
        Assert.DoesNotContain(h.Log, l => l.StartsWith("Remaining"));
        Assert.False(Shown(h, "demandBubble"));
        Assert.Equal(0f, h.Runtime.MainCamera!.Owner.Position.X, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(11)]
    public void The_demand_draws_shirt_then_cut_then_fabric_then_tie_and_logs_the_combined_skirt_index(int seed)
    {
        var random = new RecordingRandom(seed);
        var h = Run(customers: 2, random: random).Load(Demand).Seconds(1.1f);
        // Drops the draws made while the scene loaded, such as those for the queue, so that the
        // list holds only what follows the play button.
        random.Draws.Clear();
        h.Click("playButton").Seconds(1.1f);

        var d = random.Draws;
        // The upper bounds are exclusive: 0 to 2 for shirt and cut, 0 to 5 for fabric and tie. The
        // order matters too, since swapping two draws would give the same seed another demand.
        Assert.Equal([(0, 3), (0, 3), (0, 6), (0, 6)], d.Select(x => (x.Min, x.Max)));
        var scene = Scene(h);
        Assert.Equal(d[0].Value, TailorShopDemandScene.userDemandShirtType);
        Assert.Equal(d[1].Value, TailorShopDemandScene.userDemandSkirtType);
        Assert.Equal(d[2].Value, TailorShopDemandScene.userDemandSkirtTexture);
        Assert.Equal(d[3].Value, TailorShopDemandScene.userDemandTieTexture);
        // Skirt pictures are counted cut by cut with six fabrics in each. Cut 2 in fabric 3 gives
        // 3 + 6 * 2 = 15, and the highest index is 17, which matches the 18 textures checked
        // below.
        int combined = d[2].Value + 6 * d[1].Value;
        Assert.Contains(combined.ToString(), h.Log);
        Assert.Equal(Wardrobe.ShirtPicture(d[0].Value), scene.shirtPlace.Sprite!.Name);
        Assert.Equal(Wardrobe.SkirtPicture(d[1].Value, d[2].Value), scene.skirtPlace.Sprite!.Name);
        Assert.Equal(Wardrobe.TiePicture(d[3].Value), scene.tiePlace.Sprite!.Name);
        Assert.Equal(18, scene.arrayOfSkirtTexture.Count);
        Assert.Equal(3, scene.arrayOfSkirts.Count);
    }

    [Fact]
    public void Autoplay_notes_the_demand_and_leaves_by_next()
    {
        var h = Run(customers: 3).Load(Demand);
        var driver = new Engine.Autoplay.AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        var done = GameSetup.AutoplayGoal(Demand);
        // The driver acts before each frame. The limit of 1200 frames ends the loop if the goal is
        // never reached, and the next assertion then fails instead of the test hanging.
        for (int i = 0; i < 60 * 20 && !done(h.Runtime); i++) { driver.BeforeFrame(); h.Frames(1); }
        Assert.True(done(h.Runtime));
        Assert.Contains("Remaining Characters are 2", h.Log);
        Assert.Equal(SceneTable.Measuring, LoadingScene.SceneNumber);
    }

    [Theory]
    [InlineData(1)] // the second tap in the next frames
    [InlineData(12)] // the second tap while the page shrinks, where the button has gone
    public void A_double_tap_on_play_calls_one_customer_in_and_the_level_keeps_the_other(int framesBetween)
    {
        var h = Run(customers: 2).Load(Demand).Seconds(1.1f);
        // Both taps go to a place on the screen, so the second one can land there after the button
        // itself has gone.
        h.PressScreen(h.ScreenCentre(h.Find("playButton"))).Release().Frames(framesBetween);
        h.PressScreen(h.ScreenCentre(h.Find("playButton"))).Release();
        h.Until(() => Shown(h, "demandBubble"), 5);
        h.Seconds(3);

        Assert.Single(h.Log, l => l.StartsWith("Remaining Characters are "));
        // Comparing the list with its own first entry passes only if exactly one customer is left,
        // whichever figure that is.
        Assert.Equal([TailorShopDemandScene.arrayOfCharacterNumberUsed[0]], TailorShopDemandScene.arrayOfCharacterNumberUsed);
        Assert.Single(Scene(h).arrayOfCharacters_Side, c => c.ActiveSelf);

        // the demand tapped twice sends that one customer off, and the shop is left empty
        h.Click("demandBubble").Frames(3);
        var bubble = h.ScreenCentre(h.Find("demandBubble"));
        // The position is worked out after the first tap has hidden the bubble, so this press
        // falls on the place where it used to be.
        h.PressScreen(bubble).Release().Seconds(2);
        Assert.True(Shown(h, "nextButton"));
        // A figure may still be switched on after leaving, so standing beyond 10 on the X axis
        // counts as gone.
        Assert.All(Scene(h).arrayOfCharacters_Side, c => Assert.True(!c.ActiveSelf || c.Position.X > 10f));
    }
}
