/*
 * Covers how SceneObject trees behave over frames: activity passed down from a parent, transforms
 * kept on reparenting, lookup by path, copying, and delayed destruction. The lifecycle tests
 * attach a Probe, whose event list gives the exact order of the engine's callbacks, and step the
 * harness frame by frame between changes. The others build a small tree and read the result back
 * without running a frame.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Core;

public class HierarchyTests
{
    /// <summary>
    /// Writes down each callback as it arrives. Tests compare the whole list, so an extra or
    /// repeated callback fails as surely as a missing one.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void Awake() => Events.Add("awake");
        protected override void OnEnable() => Events.Add("enable");
        protected override void Start() => Events.Add("start");
        protected override void Update() => Events.Add("update");
        protected override void OnDisable() => Events.Add("disable");
        protected override void OnDestroy() => Events.Add("destroy");
    }

    [Fact]
    public void Hiding_a_parent_disables_the_behaviours_below_it_and_showing_enables_them()
    {
        var h = new GameHarness();
        var root = new SceneObject(h.Runtime, "root");
        var child = new SceneObject(h.Runtime, "child", root);
        var probe = child.AddComponent<Probe>();
        h.Frames(1);

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Hiding the parent leaves the child's own flag alone; only the value combined with its
        // ancestors changes. That is why showing the root is enough to bring the child back.
        Assert.True(child.ActiveSelf);
        h.Frames(2);
        root.SetActive(true);
        h.Frames(1);

        // The two hidden frames add no update. Showing again gives enable and update but no second
        // awake or start, as those run once in a component's life.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "disable", "enable", "update" }, probe.Events);
    }

    [Fact]
    public void An_object_made_inactive_wakes_only_when_first_shown()
    {
        var h = new GameHarness();
        var o = new SceneObject(h.Runtime, "o");
        // The object must be inactive before the component is added, otherwise the probe would
        // wake straight away or in the next frame.
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        h.Frames(1);
        Assert.Empty(probe.Events);
        o.SetActive(true);
        h.Frames(1);
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, probe.Events);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_rotation_and_scale()
    {
        var h = new GameHarness();
        var bag = new SceneObject(h.Runtime, "Bag") { LocalPosition = new Vector3(2, 1, 0), LocalEulerAngles = new Vector3(0, 0, 30), LocalScale = new Vector3(0.5f, 0.5f, 1) };
        var item = new SceneObject(h.Runtime, "item") { LocalPosition = new Vector3(-1, 3, 0), LocalEulerAngles = new Vector3(0, 0, 10) };

        // The local values have to change for the world ones to stay. Under a bag turned by 30 and
        // scaled by 0.5, the item needs a local rotation of 10 - 30 = -20 and a local scale of 1 /
        // 0.5 = 2.
        item.SetParent(bag);

        Assert.Equal(-1f, item.Position.X, 4);
        Assert.Equal(3f, item.Position.Y, 4);
        Assert.Equal(10f, item.RotationZ, 4);
        Assert.Equal(1f, item.LossyScale.X, 4);
        Assert.Same(bag, item.Parent);
        Assert.Same(item, bag.FindChild("item"));
    }

    [Fact]
    public void Paths_and_children_are_found_by_name_and_index()
    {
        var h = new GameHarness();
        var canvas = new SceneObject(h.Runtime, "Canvas");
        var box = new SceneObject(h.Runtime, "selectionBoxbg", canvas);
        var tick = new SceneObject(h.Runtime, "Tick", box);
        Assert.Same(tick, h.Runtime.Scenes.Find("Canvas/selectionBoxbg/Tick"));
        Assert.Same(box, canvas.GetChild(0));
        Assert.Equal("Canvas/selectionBoxbg/Tick", tick.Path);
        Assert.Null(h.Runtime.Scenes.Find("Canvas/nothing"));
    }

    [Fact]
    public void A_copy_has_its_own_children_and_components_at_the_given_world_position()
    {
        var h = new GameHarness();
        var machine = new SceneObject(h.Runtime, "cashierMachine") { LocalPosition = new Vector3(5, 5, 0) };
        var receipt = new SceneObject(h.Runtime, "receipt", machine) { LocalPosition = new Vector3(1, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var sr = receipt.AddComponent<SpriteRenderer>();
        sr.Sprite = h.Runtime.Assets.Sprite("receipt");
        sr.Color = new Color(1, 1, 1, 0);
        new SceneObject(h.Runtime, "line", receipt);

        // The copy goes to the world position 5 + 1 = 6 on x, not to the local (1, 0, 0), and has
        // no parent.
        var copy = receipt.Copy(receipt.Position);
        // Changing the copy's colour and then reading the source's, still with alpha 0, shows that
        // the two renderers share no state.
        copy.Require<SpriteRenderer>().Color = Color.White;

        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(6, 5, 0), copy.Position);
        Assert.Equal(2f, copy.LossyScale.X);
        Assert.NotSame(sr, copy.Require<SpriteRenderer>());
        Assert.Equal(new Color(1, 1, 1, 0), sr.Color);
        Assert.NotNull(copy.FindChild("line"));
        // The copied component must point at its new object; an owner left on the source would
        // make it act on the wrong one.
        Assert.Same(copy, copy.Require<SpriteRenderer>().Owner);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_calls_disable_then_destroy()
    {
        var h = new GameHarness();
        var o = new SceneObject(h.Runtime, "piece");
        var probe = o.AddComponent<Probe>();
        h.Frames(1);
        // Destroy only marks the object. The next frame still updates it once before disable and
        // destroy, hence the two updates in the expected list.
        o.Destroy();
        Assert.False(o.IsDestroyed);
        h.Frames(1);
        Assert.True(o.IsDestroyed);
        Assert.Null(h.TryFind("piece"));
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "disable", "destroy" }, probe.Events);
    }
}
