/*
 * Checks that building the next scene aside, to ready its art during the loading screen, changes
 * nothing the player or the game state could notice. One test inspects a single build for each
 * scene number, another plays a whole level with and without such builds and compares the records,
 * and the last watches the fader wait for art. A recording renderer stands in for drawing: it
 * keeps the plans readied ahead, counts draw calls and can pretend that textures are still on
 * their way.
 */
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;

namespace Seamwright.Game.Tests.Flow;

public class ReadyAheadTests
{
    /// <summary>
    /// Runs from 0 to Count - 1, so a scene added to the table is tested without a change here.
    /// </summary>
    public static TheoryData<int> Numbered() => new(Enumerable.Range(0, SceneTable.Count));

    [Theory]
    [MemberData(nameof(Numbered))]
    public void The_loading_screen_readies_its_next_scene_ahead_without_waking_it_or_changing_any_state(int number)
    {
        var renderer = new PlanRecordingRenderer();
        var h = FlowFixture.Game(renderer: renderer);
        Assert.Null(GameSetup.ApplyLevel(1));
        h.ThroughLoading(number, "2.LevelSelectionScene").Frames(1);
        // One pass through the loading screen must give exactly one plan, which maps each texture
        // to the scale it will be drawn at.
        var ahead = Assert.Single(renderer.Ahead);
        Assert.NotEmpty(ahead);

        // once more by hand, watching everything a build aside could disturb
        var state = GameSetup.State.Snapshot();
        // Waking the scene built aside would add its behaviours to this count, and attaching it
        // would add to the active roots. The roots are copied, so the later comparison is with the
        // list as it was.
        int live = h.Runtime.Lifecycle.UpdatingCount;
        var roots = h.Runtime.Scenes.Active.Roots.ToList();
        h.Runtime.ReadyAhead(SceneTable.NameOf(number)!);
        Assert.Equal(state, GameSetup.State.Snapshot());
        Assert.Equal(live, h.Runtime.Lifecycle.UpdatingCount);
        Assert.Equal(roots, h.Runtime.Scenes.Active.Roots);
        // Textures are compared by sorted name, so neither their order nor the identity of the
        // objects matters.
        Assert.Equal(ahead.Keys.Select(t => t.Name).Order(), renderer.Ahead[1].Keys.Select(t => t.Name).Order());

        // and the scene still loads and plays its first frames as it would have
        h.Runtime.Scenes.LoadAsync(SceneTable.NameOf(number)!);
        h.Frames(3);
        Assert.Equal(SceneTable.NameOf(number), h.SceneName);
        // a backdrop, fitted to the view as it wakes, was asked for ahead at the size the scene draws it
        foreach (var (texture, scale) in h.Runtime.Scenes.Active.DrawScales)
            Assert.Equal(scale, ahead[texture], 3);
    }

    // a level played from the splash by the built-in player: what it logged, each scene as it stood once loaded and
    // woken, and the state and save it left
    private static (List<string> Log, List<string> Scenes, string State) PlayLevelOne(bool buildAside)
    {
        // The fixed seed gives both runs the same random choices, leaving DrawWorld as the one
        // difference between them.
        var h = FlowFixture.Game(seed: 5);
        h.Runtime.DrawWorld = buildAside;
        var scenes = new List<string>();
        // Subscribed before the first load so that the splash is recorded too.
        h.Runtime.Scenes.Loaded += scene => scenes.Add(Describe(scene));
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        var done = GameSetup.AutoplayGoal(SceneTable.SplashScene);
        h.Runtime.Scenes.LoadAsync(SceneTable.SplashScene);
        h.Until(() =>
        {
            // The driver acts before each check of the goal; the run fails if the level is not won
            // within the limit of 600.
            driver.BeforeFrame();
            return done(h.Runtime);
        }, 600, "the level won");
        // Preferences are sorted by key, so the order in which they were saved cannot make two
        // equal runs differ.
        var state = string.Join("\n", GameSetup.State.Snapshot().Select(kv => kv.Key + "=" + Show(kv.Value)))
            + "\n" + string.Join("\n", h.Prefs.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal));
        return (h.Log.ToList(), scenes, state);
    }

    /// <summary>
    /// An array's own text is just its type name, which would hide a difference in its contents;
    /// [4, 2] is written as 4,2 instead.
    /// </summary>
    private static string Show(object? v) => v is int[] items ? string.Join(",", items) : v?.ToString() ?? "null";

    private static string Describe(Engine.Scenes.Scene scene)
    {
        var text = new System.Text.StringBuilder(scene.Name);
        // Goes parent first, then children in order, so a changed order of objects shows up as a
        // difference too.
        void Walk(SceneObject o)
        {
            text.Append('\n').Append(o.Path).Append(o.ActiveInHierarchy ? " on " : " off ").Append(o.LocalPosition).Append(o.LocalScale);
            foreach (var c in o.Components)
            {
                // An enabled Image with a sprite adds its type name, a plus and the texture's name
                // in brackets. Without the plus it is disabled or its object is inactive.
                text.Append(' ').Append(c.GetType().Name).Append(c is Behaviour { IsActiveAndEnabled: true } ? "+" : "");
                text.Append(c switch
                {
                    SpriteRenderer { Sprite: { } sprite } => "(" + sprite.Texture.Name + ")",
                    Image { Sprite: { } sprite } => "(" + sprite.Texture.Name + ")",
                    TextLabel label => "(" + label.Text + ")",
                    TextMesh mesh => "(" + mesh.Text + ")",
                    _ => "",
                });
            }
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
        }
        foreach (var root in scene.Roots) Walk(root);
        return text.ToString();
    }

    [Fact]
    public void A_level_whose_scenes_are_built_aside_to_ready_their_art_plays_exactly_as_one_without()
    {
        var aside = PlayLevelOne(buildAside: true);
        var plain = PlayLevelOne(buildAside: false);
        // Scenes are compared first, in load order, so a failure points at the earliest scene that
        // differs.
        Assert.Equal(plain.Scenes, aside.Scenes);
        Assert.Equal(plain.Log, aside.Log);
        Assert.Equal(plain.State, aside.State);
    }

    [Fact]
    public void The_fader_holds_dark_over_an_undrawn_scene_while_its_art_is_on_its_way_and_fades_in_once_it_has_come()
    {
        // With textures still awaited the fade must not start: after a full second it would
        // otherwise be well under way, but its alpha is still 1.
        var renderer = new PlanRecordingRenderer { Waiting = 4 };
        var h = FlowFixture.Game(renderer: renderer).Load(SceneTable.NameOf(SceneTable.LevelSelection)!);
        h.Seconds(1f);
        Assert.Equal(1f, ScreenFader.instance!.a);
        // nothing under the dark fade is drawn, only the fade and what goes over it
        int whileDark = renderer.DrawCalls;

        renderer.Waiting = 0;
        h.Seconds(0.5f);
        // Half a second after the art has come the alpha is only about half gone, which shows that
        // the fade began then and not at the load.
        Assert.InRange(ScreenFader.instance!.a, 0.5f, 0.65f);
        Assert.True(renderer.DrawCalls > whileDark + 10, $"{whileDark} draws while dark, {renderer.DrawCalls} as it fades in");
        Assert.InRange(whileDark, 1, 3);
    }
}
