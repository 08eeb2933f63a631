/*
 * Drives a drag scene with a simulated pointer and follows one tool from press to release. Make
 * loads a small scene holding a tilted tool with a child sprite, and ToolScene decides at touch
 * begin whether the pointer is on the tool and hands it to PickUp. The tests then read back
 * position, rotation, sorting order and the stop flag, which blocks picking up while it is set.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Flow;

public class TouchDragTests
{
    /// <summary>A play scene with one tool that can be picked up where its sprite is.</summary>
    private sealed class ToolScene : TouchDragScene
    {
        public SceneObject tool = null!;
        public int Begins;

        public void HoldStop() => stop = true;

        protected override void OnTouchBegin()
        {
            base.OnTouchBegin();
            // Counted before the stop check, so refused touches are included.
            Begins++;
            if (stop) return;
            if (tool.Require<SpriteRenderer>().Bounds.Contains(location)) PickUp(tool);
        }
    }

    private static (GameHarness, ToolScene) Make()
    {
        // The builder callback fills this while the scene loads, so it is set once Load has
        // returned.
        ToolScene? scene = null;
        var h = FlowFixture.Game(rt => rt.Scenes.Register("Tools", 60, ctx =>
        {
            var b = new SceneBuilder(ctx);
            b.Camera(5f);
            SceneFurniture.Add(b);
            var tool = b.Sprite("calk", "calk", new Vector3(2, 1, 0), 5);
            b.Sprite("tip", "tip", new Vector3(0.3f, 0, 0), 6, tool);
            tool.LocalEulerAngles = new Vector3(0, 0, 30);
            scene = b.Empty("Scene").AddComponent<ToolScene>();
            scene.tool = tool;
            scene.indicator = b.Sprite("indicator", "indicator", Vector3.Zero, 200);
        })).Load("Tools");
        return (h, scene!);
    }

    [Fact]
    public void A_picked_up_tool_keeps_its_grip_point_under_the_pointer_and_draws_on_top()
    {
        var (h, s) = Make();
        var tool = s.tool;
        // The press lands 0.2 right of and 0.1 above the tool's origin at (2, 1); that offset must
        // survive the move.
        h.Press(new Vector2(2.2f, 1.1f));
        Assert.Same(tool, s.SelectedItem);
        Assert.True(s.Stop);
        // Tool and child both gain 100 while held, so the tip stays one step above the tool.
        Assert.Equal(105, tool.Require<SpriteRenderer>().SortingOrder);
        Assert.Equal(106, tool.FindChild("tip")!.Require<SpriteRenderer>().SortingOrder);
        Assert.False(s.indicator!.ActiveSelf);
        Assert.Contains("buttonClick", h.Audio.Played);

        // With the grip offset taken off, -1.8 - 0.2 gives -2 and -2.9 - 0.1 gives -3.
        h.Move(new Vector2(-1.8f, -2.9f));
        Assert.Equal(-2f, tool.Position.X, 3);
        Assert.Equal(-3f, tool.Position.Y, 3);
        Assert.Equal(0f, tool.Position.Z, 3);
    }

    [Fact]
    public void Releasing_snaps_back_at_once_turns_upright_over_a_fifth_of_a_second_and_balances_the_sorting_order()
    {
        var (h, s) = Make();
        var tool = s.tool;
        h.Press(new Vector2(2f, 1f)).Move(new Vector2(0, 0)).Release();
        Assert.Null(s.SelectedItem);
        Assert.False(s.Stop);
        Assert.Equal(new Vector3(2, 1, 0), tool.Position);
        Assert.Equal(5, tool.Require<SpriteRenderer>().SortingOrder);
        Assert.Equal(6, tool.FindChild("tip")!.Require<SpriteRenderer>().SortingOrder);
        // The tool started at 30 degrees, and the turn is still under way although the position is
        // already back.
        Assert.NotEqual(0f, tool.RotationZ);
        h.Seconds(0.25f);
        Assert.Equal(0f, tool.RotationZ, 3);
    }

    [Fact]
    public void A_press_while_stop_is_set_picks_nothing_up()
    {
        var (h, s) = Make();
        s.HoldStop();
        h.Press(new Vector2(2f, 1f));
        Assert.Null(s.SelectedItem);
        Assert.Equal(new Vector3(2f, 1f, 0), s.Location);
        Assert.Equal(5, s.tool.Require<SpriteRenderer>().SortingOrder);
    }

    [Fact]
    public void Touches_anywhere_else_move_nothing()
    {
        var (h, s) = Make();
        // The touch begins off the tool, and that is where picking up is decided, so the rest of
        // the path does not matter.
        h.Drag(new Vector2(-3f, -3f), new Vector2(3f, 3f));
        Assert.Null(s.SelectedItem);
        Assert.Equal(new Vector3(2, 1, 0), s.tool.Position);
        Assert.Equal(1, s.Begins);
    }
}
