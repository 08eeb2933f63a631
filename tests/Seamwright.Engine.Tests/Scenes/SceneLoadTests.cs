/*
 * Checks when a requested scene change takes effect and what the old and new objects go through.
 * Two registered scenes hold Life components that log awake, start and destroy, and the tests step
 * single frames after asking for a load. LoadAsync and LoadNow both leave the current scene in
 * place until a frame runs, but they apply at different points of it, which shows in whether the
 * new objects have started.
 */
using Seamwright.Engine;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Scenes;

public class SceneLoadTests
{
    private sealed class Life : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void Awake() => Events.Add("awake");
        protected override void Start() => Events.Add("start");
        protected override void OnDestroy() => Events.Add("destroy");
    }

    private static GameHarness TwoScenes() => new(rt =>
    {
        rt.Scenes.Register("A", 0, ctx =>
        {
            new SceneObject(ctx.Runtime, "inA").AddComponent<Life>();
            new SceneObject(ctx.Runtime, "music").AddComponent<Life>();
        });
        rt.Scenes.Register("B", 1, ctx => new SceneObject(ctx.Runtime, "inB").AddComponent<Life>());
    });

    [Fact]
    public void An_async_load_applies_at_the_start_of_the_next_frame_and_keeps_survivors()
    {
        var h = TwoScenes().Load("A");
        var music = h.Find("music");
        var musicLife = music.Require<Life>();
        var oldLife = h.Find("inA").Require<Life>();
        // Must be called before the load is applied, otherwise the object goes with its scene.
        music.SurviveSceneLoads();

        // Scenes can be asked for by the number they were registered with; 1 is B.
        Assert.True(h.Runtime.Scenes.LoadAsync(1));
        Assert.Equal("A", h.SceneName);
        h.Frames(1);

        Assert.Equal("B", h.SceneName);
        Assert.Null(h.TryFind("inA"));
        Assert.Same(music, h.Find("music"));
        Assert.Equal(new[] { "awake", "start", "destroy" }, oldLife.Events);
        // The survivor is carried over as it is: not destroyed, and not woken or started a second
        // time.
        Assert.Equal(new[] { "awake", "start" }, musicLife.Events);
        // The load came early enough in the frame for the new object to start in that same frame.
        Assert.Equal(new[] { "awake", "start" }, h.Find("inB").Require<Life>().Events);
    }

    [Fact]
    public void An_immediate_load_applies_before_the_frame_is_drawn_and_starts_next_frame()
    {
        var h = TwoScenes().Load("A");
        Assert.True(h.Runtime.Scenes.LoadNow("B"));
        Assert.Equal("A", h.SceneName);
        h.Frames(1);
        Assert.Equal("B", h.SceneName);
        var life = h.Find("inB").Require<Life>();
        // Applied after the frame's start stage, so the object is awake but must wait one more
        // frame for Start.
        Assert.Equal(new[] { "awake" }, life.Events);
        h.Frames(1);
        Assert.Equal(new[] { "awake", "start" }, life.Events);
    }

    [Fact]
    public void Unknown_scenes_load_nothing()
    {
        var h = TwoScenes().Load("A");
        // An unknown name or number is reported by the return value, not by an exception, and
        // leaves nothing queued: two frames later A is still active.
        Assert.False(h.Runtime.Scenes.LoadAsync("Nowhere"));
        Assert.False(h.Runtime.Scenes.LoadAsync(12));
        h.Frames(2);
        Assert.Equal("A", h.SceneName);
    }
}
