using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Art;

public class ArtReadyingTests
{
    private sealed class Woken : Behaviour
    {
        public static int Count;
        protected override void Awake() => Count++;
    }

    // at 1080p a camera of size 5.4 shows 100 screen pixels per world unit: one screen pixel per art pixel at scale 1
    private static void Shop(SceneContext ctx)
    {
        var rt = ctx.Runtime;
        var cam = new SceneObject(rt, "Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        ctx.Scene.MainCamera = cam;

        var parent = new SceneObject(rt, "parent") { LocalScale = new Vector3(2, 2, 1) };
        var big = new SceneObject(rt, "big", parent) { LocalScale = new Vector3(0.5f, 0.5f, 1) };
        big.AddComponent<SpriteRenderer>().Sprite = ctx.Sprite("big");
        big.AddComponent<Woken>();
        // shown later
        var hidden = new SceneObject(rt, "hidden", parent) { LocalScale = new Vector3(0.75f, 0.75f, 1) };
        hidden.AddComponent<SpriteRenderer>().Sprite = ctx.Sprite("later");
        hidden.SetActive(false);
        // grows in from nothing
        var page = new SceneObject(rt, "page") { LocalScale = Vector3.Zero };
        page.AddComponent<SpriteRenderer>().Sprite = ctx.Sprite("page");

        var canvas = new SceneObject(rt, "Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject(rt, "button", canvas);
        button.AddComponent<UIRect>().Size = new Vector2(200, 100);
        button.AddComponent<Image>().Sprite = ctx.Sprite("button");
        // kept aside by a behaviour to swap in later: readied when first drawn
        _ = ctx.Sprite("spare");
    }

    private static GameHarness Harness(PlanRecordingRenderer renderer, int height = 1080) => new(rt =>
    {
        rt.Scenes.Register("shop", 0, Shop);
        rt.Scenes.Register("hall", 1, ctx =>
        {
            var cam = new SceneObject(ctx.Runtime, "Main Camera").AddComponent<Camera>();
            ctx.Scene.MainCamera = cam;
        });
    }, screenWidth: height * 16 / 9, screenHeight: height, renderer: renderer);

    private static Dictionary<string, float> ByName(Dictionary<Texture, float> plan) => plan.ToDictionary(p => p.Key.Name, p => p.Value);

    [Theory]
    [InlineData(1080, 1f)]
    [InlineData(720, 2f / 3f)]
    [InlineData(2160, 2f)]
    public void A_scene_readies_what_it_shows_at_the_largest_size_drawn_and_leaves_hidden_art_and_art_kept_aside_until_drawn(int height, float screen)
    {
        var renderer = new PlanRecordingRenderer();
        var h = Harness(renderer, height).Load("shop");
        h.Runtime.ReadyAhead("shop");
        h.Frames(1);

        var plan = ByName(renderer.LastScene);
        Assert.Equal(new[] { "big", "button", "later", "page", "spare" }, plan.Keys.Order());
        Assert.Equal(1f * screen, plan["big"], 3);
        Assert.Equal(1f * screen, plan["page"], 3);
        Assert.Equal(2f * screen, plan["button"], 3);
        // known, to be readied when first drawn
        Assert.Equal(0f, plan["later"]);
        Assert.Equal(0f, plan["spare"]);
        // ahead of its start, what it shows as built
        var ahead = ByName(Assert.Single(renderer.Ahead));
        Assert.Equal(new[] { "big", "button", "page" }, ahead.Keys.Order());
        // hidden art counts when asked for, at the size it would be drawn
        var all = new Dictionary<Texture, float>();
        ArtPlan.Measure(h.Runtime.Scenes.Active.Roots, h.Runtime.MainCamera!, h.Runtime.Screen, all, includeHidden: true);
        Assert.Equal(1.5f * screen, ByName(all)["later"], 3);
    }

    [Fact]
    public void Art_of_the_layers_over_every_scene_is_readied_behind_the_scene_s_own_and_not_waited_for()
    {
        var renderer = new PlanRecordingRenderer { Waiting = 2 };
        var h = new GameHarness(rt => rt.Scenes.Register("shop", 0, ctx =>
        {
            Shop(ctx);
            ctx.Runtime.Scenes.KeepReady(ctx.Sprite("banner").Texture);
        }), screenWidth: 3840, screenHeight: 2160, renderer: renderer).Load("shop").Frames(2);

        // known to the scene, so drawing it allocates nothing, but readied apart, at screen scale, once the first
        // scene's own art is in
        Assert.Equal(0f, ByName(renderer.LastScene)["banner"]);
        Assert.Equal(2f, ByName(renderer.LastScene)["big"], 3);
        Assert.Empty(renderer.Ahead);
        renderer.Waiting = 0;
        h.Frames(2);
        Assert.Equal(2f, ByName(Assert.Single(renderer.Ahead))["banner"], 3);

        // later scenes ask for it as they start, so that the raster kept for it is not let go
        renderer.Waiting = 2;
        h.Runtime.Scenes.LoadAsync("shop");
        h.Frames(1);
        Assert.Equal(2, renderer.Ahead.Count);
        Assert.Equal(2f, ByName(renderer.Ahead[1])["banner"], 3);
    }

    [Fact]
    public void Readying_ahead_builds_the_scene_aside_without_waking_it_or_touching_the_scene_on_screen()
    {
        var renderer = new PlanRecordingRenderer();
        var h = Harness(renderer).Load("hall").Frames(1);
        var roots = h.Runtime.Scenes.Active.Roots.ToList();
        Woken.Count = 0;

        h.Runtime.ReadyAhead("shop");
        h.Frames(2);

        Assert.Equal(0, Woken.Count);
        Assert.Equal("hall", h.SceneName);
        Assert.Equal(roots, h.Runtime.Scenes.Active.Roots);
        Assert.Null(h.TryFind("big"));
        var ahead = ByName(Assert.Single(renderer.Ahead));

        h.Runtime.Scenes.LoadAsync("shop");
        h.Frames(1);
        Assert.Equal(1, Woken.Count);
        Assert.Equal(ByName(renderer.LastScene).Where(p => p.Value > 0), ahead);

        // an unknown scene is no fault: there is nothing to ready
        h.Runtime.ReadyAhead("nowhere");
        Assert.Single(renderer.Ahead);
    }

    [Fact]
    public void Art_still_on_its_way_is_reported_and_a_resized_window_is_readied_again_once_its_size_has_held()
    {
        var renderer = new PlanRecordingRenderer { Waiting = 3 };
        var h = Harness(renderer).Load("hall").Frames(2);
        renderer.Budgets.Clear();
        h.Runtime.Scenes.LoadAsync("shop");
        h.Frames(1);
        Assert.True(h.Runtime.ArtPending);
        // the scene's first frame builds it and takes nothing in; the next ones take art in
        Assert.Equal(TimeSpan.Zero, Assert.Single(renderer.Budgets));
        renderer.Waiting = 0;
        h.Frames(1);
        Assert.False(h.Runtime.ArtPending);
        Assert.True(renderer.Budgets[1] > TimeSpan.Zero);
        int calls = renderer.Readied.Count;

        // a drag through sizes: nothing is readied while it goes on
        for (int i = 1; i <= 10; i++)
        {
            h.Runtime.Resize(1920 + i * 40, 1080 + i * 40);
            h.Frames(1);
        }
        Assert.Equal(calls, renderer.Readied.Count);
        h.Seconds(0.35f);
        var (plan, newScene) = Assert.Single(renderer.Readied.Skip(calls));
        Assert.False(newScene);
        Assert.Equal(1480f / 1080f, ByName(plan)["big"], 3);
    }
}
