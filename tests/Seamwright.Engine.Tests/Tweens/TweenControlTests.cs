/*
 * Checks the controls on running tweens, through a single tween's handle or for an object as a
 * group, and the outside events that end tweens: destroying an object and loading a scene. Each
 * test makes its tweens on a fresh TweenFixture, directly or through TwoObjects, steps the runtime
 * and reads values back from the objects. Run is one long frame and Frames many short ones, so
 * with linear ease an expected value is simply the elapsed fraction of the way. The group calls
 * also reach tweens on the object's components and return a count.
 */
using System.Numerics;
using Seamwright.Engine.Tweens;
using static Seamwright.Engine.Tests.Tweens.TweenFixture;

namespace Seamwright.Engine.Tests.Tweens;

public class TweenControlTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    // an item with a move tween and a colour tween on its sprite, and a bystander with a tween of its own; all linear over 1 s
    private sealed class TwoObjects
    {
        public readonly TweenFixture F = new();
        public readonly SceneObject Item;
        public readonly SpriteRenderer Sprite;
        public readonly SceneObject Other;
        /// <summary>
        /// Raised by both of Item's tweens but not by Other's, so 2 means that the move and the
        /// colour have each completed once.
        /// </summary>
        public int Completed;

        public TwoObjects()
        {
            Item = F.Make("item");
            Sprite = Item.AddComponent<SpriteRenderer>();
            Other = F.Make("other");
            Item.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => Completed++);
            Sprite.TweenColor(new Color(0, 0, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => Completed++);
            Other.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Pausing_an_objects_tweens_holds_them_and_its_components_until_played()
    {
        var s = new TwoObjects();
        s.F.Run(0.25f);
        // Two are the move on the object and the colour on its sprite. The second call returns 0
        // because paused tweens are not counted again.
        Assert.Equal(2, s.Item.PauseTweens());
        Assert.Equal(0, s.Item.PauseTweens());

        // A whole second passes while paused. Item stays at its quarter-way values, while Other,
        // with 1.25 s behind it, reaches its end.
        s.F.Run(1f);
        Near(2.5f, s.Item.LocalPosition.X);
        Near(0.75f, s.Sprite.Color.R);
        Assert.Equal(10f, s.Other.LocalPosition.X);

        Assert.Equal(2, s.Item.PlayTweens());
        s.F.Run(0.25f);
        Near(5f, s.Item.LocalPosition.X);
        Near(0.5f, s.Sprite.Color.R);
        s.F.Run(0.5f);
        Assert.Equal(10f, s.Item.LocalPosition.X);
        Assert.Equal(2, s.Completed);
    }

    [Fact]
    public void Killing_an_objects_tweens_leaves_the_values_and_never_completes()
    {
        var s = new TwoObjects();
        s.F.Run(0.5f);
        Assert.Equal(2, s.Item.KillTweens());
        // The count drops from three to one straight after the kill, with no frame run in between.
        Assert.Equal(1, s.F.Runtime.Tweens.Count);

        s.F.Run(1f);
        Near(5f, s.Item.LocalPosition.X);
        Near(0.5f, s.Sprite.Color.R);
        Assert.Equal(0, s.Completed);
        Assert.Equal(10f, s.Other.LocalPosition.X);
        Assert.Equal(0, s.Item.KillTweens());
    }

    [Fact]
    public void Per_tween_controls_act_on_that_tween_only()
    {
        var f = new TweenFixture();
        var item = f.Make();
        var x = item.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        var y = item.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear);
        bool yCompleted = false;
        y.OnComplete(() => yCompleted = true);

        f.Run(0.5f);
        Assert.True(x.Pause());
        Assert.True(y.Kill());
        Assert.False(y.Kill());
        f.Run(0.25f);
        // One frame after the halfway point both axes still read 5: x is held by its pause and y
        // by its kill.
        Assert.Equal(new Vector3(5, 5, 0), item.LocalPosition);

        Assert.True(x.Play());
        f.Run(0.25f);
        Near(7.5f, item.LocalPosition.X);
        // Restart writes the start value at once, without waiting for a frame, and the full second
        // run below then plays the whole tween again.
        Assert.True(x.Restart());
        Assert.Equal(0f, item.LocalPosition.X);
        // A killed tween cannot be revived: Restart returns false, and y keeps its 5 in the final
        // position.
        Assert.False(y.Restart());
        f.Run(1f);
        Assert.Equal(new Vector3(10, 5, 0), item.LocalPosition);
        Assert.False(yCompleted);
    }

    [Fact]
    public void Restarting_an_objects_tweens_returns_them_to_their_original_start_and_plays_the_delay_again()
    {
        var f = new TweenFixture();
        var item = f.Make("item", new Vector3(1, 0, 0));
        var sprite = item.AddComponent<SpriteRenderer>();
        int starts = 0, completes = 0;
        item.TweenLocalMoveX(11f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++).OnComplete(() => completes++);
        sprite.TweenColor(Red, 2f).SetEase(Ease.Linear);
        // still in its delay when restarted: nothing of it is restored
        item.TweenScaleY(4f, 1f).SetDelay(5f);

        // Half of this second is the delay, so the move is halfway from 1 to 11, at 6.
        f.Run(1f);
        Near(6f, item.LocalPosition.X);
        // Y is moved off its initial 1, so a restart that wrote any start value for the waiting
        // scale tween would not leave 3.
        item.LocalScale = new Vector3(1, 3, 1);
        Assert.Equal(3, item.RestartTweens());
        Assert.Equal(1f, item.LocalPosition.X);
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(3f, item.LocalScale.Y);

        f.Run(0.75f); // the move waits its delay again, then runs a quarter; the colour has no delay
        Near(3.5f, item.LocalPosition.X);
        // 0.75 s of the 2 s colour tween takes blue from white's 1 towards Red's 0: 1 − 0.375 =
        // 0.625.
        Near(0.625f, sprite.Color.B);

        Assert.Equal(3, item.RestartTweens()); // the second restart goes back to the original start too, not to 3.5
        Assert.Equal(1f, item.LocalPosition.X);
        f.Run(2f);
        Assert.Equal(11f, item.LocalPosition.X);
        Assert.Equal(Red, sprite.Color);
        // OnStart ran on the first play only, although the restarted move went through its delay
        // and started again. OnComplete counts 1 because the earlier plays were cut short by the
        // restarts.
        Assert.Equal(1, starts);
        Assert.Equal(1, completes);
        Assert.Equal(1, item.RestartTweens()); // only the delayed scale is left
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_or_its_components_are_dropped()
    {
        var f = new TweenFixture();
        var item = f.Make("item");
        var child = f.Make("child", default, item);
        var sprite = child.AddComponent<SpriteRenderer>();
        int completes = 0;
        item.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        sprite.TweenColor(Red, 1f).OnComplete(() => completes++);
        var endless = child.TweenRotateAdd(360f, 1f).SetLoops(-1);
        // A paused tween does not advance, so this one shows that dropping does not depend on a
        // tween's being due for a step.
        var paused = child.TweenScaleX(2f, 1f);
        paused.Pause();

        f.Run(0.5f);
        item.DestroyImmediate();
        // Both values are read after the destruction, and the 120 frames that follow are 2 s,
        // longer than the one-second tweens would have needed.
        var x = item.LocalPosition.X;
        var z = child.LocalRotationZ;
        f.Frames(120);
        Assert.Equal(x, item.LocalPosition.X);
        Assert.Equal(z, child.LocalRotationZ);
        Assert.Equal(0, completes);
        Assert.False(endless.IsActive);
        Assert.False(paused.IsActive);
        Assert.Equal(0, f.Runtime.Tweens.Count);
    }

    [Fact]
    public void An_object_destroyed_by_a_tween_callback_loses_its_other_tweens()
    {
        var f = new TweenFixture();
        var item = f.Make();
        var slow = item.TweenScale(3f, 2f);
        item.TweenLocalMoveX(1f, 0.5f).OnComplete(item.Destroy);
        // The move completes on the thirtieth frame and its callback destroys the item while slow
        // still has 1.5 s to go. Scale is read after that frame, so the check is that the next one
        // no longer changes it.
        f.Frames(30);
        Assert.True(item.IsDestroyed);
        var scale = item.LocalScale;
        f.Frames(1);
        Assert.False(slow.IsActive);
        Assert.Equal(scale, item.LocalScale);
    }

    [Fact]
    public void A_scene_load_drops_the_old_scenes_tweens_and_keeps_the_survivors()
    {
        var f = new TweenFixture();
        // Filled in by the builder of First, so both are null until that scene has been loaded.
        SceneObject? item = null, keeper = null;
        f.Runtime.Scenes.Register("First", 0, ctx =>
        {
            item = new SceneObject(ctx.Runtime, "item");
            keeper = new SceneObject(ctx.Runtime, "keeper");
        });
        f.Runtime.Scenes.Register("Second", 1, _ => { });
        f.Runtime.Scenes.LoadDirect("First");
        item!.TweenLocalMoveX(10f, 1f);
        keeper!.SurviveSceneLoads();
        var kept = keeper.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);

        f.Run(0.5f);
        f.Runtime.Scenes.LoadDirect("Second");
        // The item's tween was only halfway, so it is the scene load that removed it, before any
        // further frame. The keeper's tween goes on from its own halfway point and ends normally.
        Assert.Equal(1, f.Runtime.Tweens.Count);
        f.Run(0.5f);
        Assert.Equal(10f, keeper.LocalPosition.X);
        Assert.False(kept.IsActive);
    }
}
