/*
 * Tests scenes that Preview builds ahead of time and a later load may take over instead of
 * building again. The take-over is allowed only while the things the build depended on are
 * unchanged: cross-scene statics, screen size, and no other load or preview in between. A build
 * that started a tween or made a survivor is not taken over either. Run sets up three scenes and
 * logs each build of the shop, so the tests can tell a take-over (one build) from a rebuild (two).
 */
using Seamwright.Engine.State;
using Seamwright.Engine.Testing;
using Seamwright.Engine.Tweens;

namespace Seamwright.Engine.Tests.Scenes;

/// <summary>The cross-scene statics the shop's build reads.</summary>
[CrossSceneState]
public static class ShopOrder
{
    /// <summary>
    /// Read while the shop is built, so a change after the preview makes that preview stale.
    /// </summary>
    public static int Customer;

    /// <summary>Whether the shop's door is open: its behaviours read it, its build does not.</summary>
    [NotReadByBuilds]
    public static bool DoorOpen;
}

public class BuiltAsideTests
{
    private sealed class Life : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The owner's name is included so that a list shows which object woke.
        /// </summary>
        protected override void Awake() => Events.Add("awake " + Owner.Name);
        protected override void Start() => Events.Add("start");
    }

    private sealed class Run
    {
        public readonly GameHarness H;
        public readonly List<string> Builds = new();

        public Run(string? inBuild = null)
        {
            // Statics outlive a test, so the value is reset before anything is built from it.
            ShopOrder.Customer = 1;
            H = new GameHarness(rt =>
            {
                // Gives the scene list the marked statics of this assembly to compare between a
                // preview and the load.
                rt.Scenes.BuildState = new CrossSceneState(typeof(ShopOrder).Assembly);
                rt.Scenes.Register("Street", 0, ctx => new SceneObject(ctx.Runtime, "lamp"));
                rt.Scenes.Register("Park", 1, ctx => new SceneObject(ctx.Runtime, "tree"));
                rt.Scenes.Register("Shop", 2, ctx =>
                {
                    Builds.Add("shop for " + ShopOrder.Customer);
                    var counter = new SceneObject(ctx.Runtime, "counter");
                    counter.AddComponent<Life>();
                    new SceneObject(ctx.Runtime, "customer" + ShopOrder.Customer, counter).AddComponent<Life>();
                    // These two leave something outside the scene's own objects. They compare with
                    // the same strings as Changes; other values of inBuild do nothing here.
                    if (inBuild == "a tween") counter.TweenMoveX(2, 1);
                    if (inBuild == "a survivor") new SceneObject(ctx.Runtime, "bell").SurviveSceneLoads();
                });
            });
            H.Load("Street");
        }

        public Life Awoken(string name) => H.Find(name).Require<Life>();
    }

    [Fact]
    public void A_load_takes_over_the_scene_built_aside_for_it_and_wakes_it_once_in_creation_order()
    {
        var run = new Run();
        var aside = run.H.Runtime.Scenes.Preview("Shop")!;
        var counter = aside.Roots.Single();
        // A preview builds objects without waking them and leaves the current scene active.
        Assert.Empty(counter.Require<Life>().Events);
        Assert.Equal("Street", run.H.SceneName);

        // Flipped rather than set, as an earlier test may have left either value. Being marked as
        // not read by builds, it must not spoil the preview.
        ShopOrder.DoorOpen = !ShopOrder.DoorOpen;
        run.H.Load("Shop");
        Assert.Equal(new[] { "shop for 1" }, run.Builds);
        Assert.Equal(1, run.H.Runtime.Scenes.TakenOver);
        Assert.Same(aside, run.H.Runtime.Scenes.Active);
        // The very same object is found after the load, so references taken from the preview stay
        // valid.
        Assert.Same(counter, run.H.Find("counter"));
        Assert.Null(run.H.TryFind("lamp"));
        Assert.Equal(new[] { "awake counter", "start" }, run.Awoken("counter").Events);
        Assert.Equal(new[] { "awake customer1", "start" }, run.Awoken("customer1").Events);

        // taken once: the next load of the scene builds it afresh
        run.H.Load("Street").Load("Shop");
        Assert.Equal(new[] { "shop for 1", "shop for 1" }, run.Builds);
        Assert.NotSame(counter, run.H.Find("counter"));
    }

    // what changes between the build aside and the load, or what the build left outside its own objects
    public static TheoryData<string> Changes() => new() { "state", "screen", "another load", "another preview", "a tween", "a survivor" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_scene_built_aside_is_built_again_when_what_it_was_built_from_may_have_changed(string change)
    {
        var run = new Run(inBuild: change);
        var h = run.H;
        var aside = h.Runtime.Scenes.Preview("Shop")!;
        // The tween and survivor cases have no branch here: they already happened inside the
        // build.
        switch (change)
        {
            case "state": ShopOrder.Customer = 2; break;
            case "screen": h.Runtime.Resize(1280, 720); break;
            case "another load": h.Load("Park"); break;
            case "another preview": h.Runtime.Scenes.Preview("Park"); break;
        }
        h.Load("Shop");

        Assert.Equal(0, h.Runtime.Scenes.TakenOver);
        // One build for the preview and one for the load.
        Assert.Equal(2, run.Builds.Count);
        Assert.NotSame(aside.Roots[0], h.Find("counter"));
        // The rejected preview must be dropped without its behaviours ever waking, or their
        // effects would show up twice.
        Assert.Empty(aside.Roots[0].Require<Life>().Events);
        // Only the state case changes the customer, and the rebuilt scene must show the new
        // number.
        int customer = change == "state" ? 2 : 1;
        Assert.Equal(new[] { "awake customer" + customer, "start" }, run.Awoken("customer" + customer).Events);
    }
}
