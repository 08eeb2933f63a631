/*
 * Checks that previewing a scene runs its build function without waking what it made, and that a
 * later load runs the build again. Run registers three scenes, and the shop's build logs the
 * ShopOrder.Customer value it read, so Builds shows which state each build saw. The shop's objects
 * carry a Life, whose event list tells whether Awake and Start have run.
 */
using Seamwright.Engine.State;
using Seamwright.Engine.Testing;
using Seamwright.Engine.Tweens;

namespace Seamwright.Engine.Tests.Scenes;

/// <summary>The cross-scene statics the shop's build reads.</summary>
[CrossSceneState]
public static class ShopOrder
{
    public static int Customer;
}

public class BuiltAsideTests
{
    private sealed class Life : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void Awake() => Events.Add("awake " + Owner.Name);
        protected override void Start() => Events.Add("start");
    }

    private sealed class Run
    {
        public readonly GameHarness H;
        public readonly List<string> Builds = new();

        public Run()
        {
            // A static outlives the test that set it, so it is set before anything can build the
            // shop and log its value.
            ShopOrder.Customer = 1;
            H = new GameHarness(rt =>
            {
                rt.Scenes.Register("Street", 0, ctx => new SceneObject(ctx.Runtime, "lamp"));
                rt.Scenes.Register("Park", 1, ctx => new SceneObject(ctx.Runtime, "tree"));
                rt.Scenes.Register("Shop", 2, ctx =>
                {
                    Builds.Add("shop for " + ShopOrder.Customer);
                    var counter = new SceneObject(ctx.Runtime, "counter");
                    counter.AddComponent<Life>();
                    new SceneObject(ctx.Runtime, "customer" + ShopOrder.Customer, counter).AddComponent<Life>();
                });
            });
            H.Load("Street");
        }

        public Life Awoken(string name) => H.Find(name).Require<Life>();
    }

    [Fact]
    public void A_scene_built_aside_never_wakes_and_its_load_builds_it_afresh_from_the_state_then()
    {
        var run = new Run();
        var aside = run.H.Runtime.Scenes.Preview("Shop")!;
        // Single works because the customer is a child of the counter, which leaves the shop one
        // root; a second root would throw.
        var counter = aside.Roots.Single();
        Assert.Equal("Street", run.H.SceneName);
        Assert.NotNull(run.H.TryFind("lamp"));

        ShopOrder.Customer = 2;
        run.H.Load("Shop");
        Assert.Equal(new[] { "shop for 1", "shop for 2" }, run.Builds);
        Assert.NotSame(counter, run.H.Find("counter"));
        // This is the previewed counter, read after the load: its empty list means the load did
        // not wake it either.
        Assert.Empty(counter.Require<Life>().Events);
        Assert.Equal(new[] { "awake counter", "start" }, run.Awoken("counter").Events);
        Assert.Equal(new[] { "awake customer2", "start" }, run.Awoken("customer2").Events);
    }
}
