using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;

namespace Seamwright.Game.Tests.Flow;

public class ReadyAheadTests
{
    public static TheoryData<int> Numbered() => new(Enumerable.Range(0, SceneTable.Count));

    [Theory]
    [MemberData(nameof(Numbered))]
    public void The_loading_screen_readies_its_next_scene_ahead_without_waking_it_or_changing_any_state(int number)
    {
        var renderer = new PlanRecordingRenderer();
        var h = FlowFixture.Game(renderer: renderer);
        Assert.Null(GameSetup.ApplyLevel(1));
        h.ThroughLoading(number, "2.LevelSelectionScene").Frames(1);
        var ahead = Assert.Single(renderer.Ahead);
        Assert.NotEmpty(ahead);

        // once more by hand, watching everything a build aside could disturb
        var state = GameSetup.State.Snapshot();
        int live = h.Runtime.Lifecycle.UpdatingCount;
        var roots = h.Runtime.Scenes.Active.Roots.ToList();
        h.Runtime.ReadyAhead(SceneTable.NameOf(number)!);
        Assert.Equal(state, GameSetup.State.Snapshot());
        Assert.Equal(live, h.Runtime.Lifecycle.UpdatingCount);
        Assert.Equal(roots, h.Runtime.Scenes.Active.Roots);
        Assert.Equal(ahead.Keys.Select(t => t.Name).Order(), renderer.Ahead[1].Keys.Select(t => t.Name).Order());

        // and the scene still loads and plays its first frames as it would have
        h.Runtime.Scenes.LoadAsync(SceneTable.NameOf(number)!);
        h.Frames(3);
        Assert.Equal(SceneTable.NameOf(number), h.SceneName);
        // a backdrop, fitted to the view as it wakes, was asked for ahead at the size the scene draws it
        foreach (var (texture, scale) in h.Runtime.Scenes.Active.DrawScales)
            Assert.Equal(scale, ahead[texture], 3);
    }

    [Fact]
    public void The_fader_holds_dark_while_the_scene_art_is_on_its_way_and_fades_in_once_it_has_come()
    {
        var renderer = new PlanRecordingRenderer { Waiting = 4 };
        var h = FlowFixture.Game(renderer: renderer).Load(SceneTable.NameOf(SceneTable.LevelSelection)!);
        h.Seconds(1f);
        Assert.Equal(1f, ScreenFader.instance!.a);

        renderer.Waiting = 0;
        h.Seconds(0.5f);
        Assert.InRange(ScreenFader.instance!.a, 0.5f, 0.65f);
    }
}
