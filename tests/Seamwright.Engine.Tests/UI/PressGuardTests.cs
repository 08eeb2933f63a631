/*
 * Tests which presses act and which are swallowed, by tapping buttons in a small shop scene run by
 * a GameHarness. Make registers and loads the scene; its buttons append their names to Scene.Acts,
 * and a probe in the world records the pointer states it sees. A test puts the work a guarded
 * press should start into OnGo, then taps again and compares Acts to see what was refused. Go and
 * Look are guarded, while Key is not.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Engine.Tweens;

namespace Seamwright.Engine.Tests.UI;

/// <summary>A press is taken by one thing, and what a guarded press starts runs to its end before another acts.</summary>
public class PressGuardTests
{
    private sealed class Scene
    {
        public readonly List<string> Acts = new();
        public readonly List<(bool Down, bool Held, bool Up)> WorldSaw = new();
        public SceneObject Walker = null!, Go = null!, Look = null!, Key = null!;
        /// <summary>
        /// Read at each click rather than when the scene is built, so a test can replace it after
        /// Make has returned.
        /// </summary>
        public Action<SceneObject> OnGo = _ => { };
    }

    // records what the world sees of the pointer each frame
    private sealed class WorldProbe : Behaviour
    {
        public Scene S = null!;
        protected override void Update()
        {
            var i = Runtime.Input;
            // Idle frames are left out, so an empty list means the world saw no part of a press.
            if (i.PointerDown || i.PointerHeld || i.PointerUp) S.WorldSaw.Add((i.PointerDown, i.PointerHeld, i.PointerUp));
        }
    }

    private static (GameHarness, Scene) Make()
    {
        var s = new Scene();
        // The build runs again at each load and overwrites the object fields of s, so a tap after
        // a reload reaches the new buttons, while Acts keeps growing.
        var h = new GameHarness(rt => rt.Scenes.Register("Shop", 0, ctx =>
        {
            ctx.Scene.MainCamera = new SceneObject(ctx.Runtime, "Main Camera").AddComponent<Camera>();
            new SceneObject(ctx.Runtime, "World").AddComponent<WorldProbe>().S = s;
            s.Walker = new SceneObject(ctx.Runtime, "Walker");
            var canvas = new SceneObject(ctx.Runtime, "Canvas");
            canvas.AddComponent<Canvas>();
            s.Go = Button(ctx.Runtime, canvas, "Go", -500, () => { s.Acts.Add("go"); s.OnGo(s.Walker); });
            // This endless pulse must not hold the guard: in the stopped-clock test Go acts again
            // while it is still running.
            s.Look = Button(ctx.Runtime, canvas, "Look", 0, () => { s.Acts.Add("look"); s.Walker.TweenScale(2f, 1f).SetLoops(-1); });
            s.Key = Button(ctx.Runtime, canvas, "Key", 500, () => s.Acts.Add("key"));
            s.Key.Require<Button>().Guarded = false;
        }));
        h.Load("Shop");
        return (h, s);
    }

    /// <summary>
    /// At 300 wide and centred 500 apart, the buttons do not overlap, so a tap at one's centre
    /// cannot land on another.
    /// </summary>
    private static SceneObject Button(Runtime rt, SceneObject canvas, string name, float x, Action act)
    {
        var o = new SceneObject(rt, name, canvas) { LocalPosition = new Vector3(x, 0, 0) };
        o.AddComponent<UIRect>().Size = new Vector2(300, 150);
        o.AddComponent<Image>();
        o.AddComponent<Button>().OnClick.AddListener(act);
        return o;
    }

    private static void Tap(GameHarness h, SceneObject o) => h.PressScreen(h.ScreenCentre(o)).Release();

    [Fact]
    public void A_press_a_button_takes_is_not_seen_by_the_world_going_down_held_or_up()
    {
        var (h, s) = Make();
        h.PressScreen(h.ScreenCentre(s.Key)).Frames(5).Release().Frames(1);
        Assert.Equal(["key"], s.Acts);
        Assert.Empty(s.WorldSaw);

        // No button lies here, so the world sees the whole press: one frame going down, one held,
        // one up.
        h.PressScreen(new Vector2(960, 900)).Frames(1).Release();
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)], s.WorldSaw);
    }

    [Theory]
    [InlineData("move", 1.0f)]
    [InlineData("chain", 2.0f)] // a move, then in its callback a walk
    [InlineData("load", -1f)] // held until the next scene
    [InlineData("endless", 0f)] // an endless pulse never holds it
    [InlineData("colour", 0f)] // a look, not a move
    public void A_guarded_press_acts_once_until_what_it_started_has_finished(string work, float busyFor)
    {
        var (h, s) = Make();
        s.OnGo = w =>
        {
            switch (work)
            {
                case "move": w.TweenMoveX(3f, 1f); break;
                case "chain": w.TweenMoveX(3f, 1f).OnComplete(() => w.TweenMoveX(0f, 1f)); break;
                case "load": h.Runtime.Guard.HoldUntilLoad(5f); break;
                case "endless": w.TweenMoveX(3f, 0.5f).SetLoops(-1, LoopType.Yoyo); break;
                case "colour": w.AddComponent<SpriteRenderer>().TweenColor(Color.Clear, 1f); break;
            }
        };
        Tap(h, s.Go);
        Tap(h, s.Go);
        Tap(h, s.Look);
        Tap(h, s.Key);
        // While the guard is held, the second Go and Look are refused and only the unguarded Key
        // gets through; with nothing holding it, all four taps act.
        Assert.Equal(busyFor == 0 ? ["go", "go", "look", "key"] : ["go", "key"], s.Acts);
        if (busyFor < 0)
        {
            // 3 s is still inside the 5 s hold, so Go is refused until the load releases it.
            h.Seconds(3);
            Tap(h, s.Go);
            Assert.Equal(["go", "key"], s.Acts);
            h.Load("Shop");
            // This tap acts and also starts a new 5 s hold, from which the next wait is measured.
            Tap(h, s.Go);
            Assert.Equal(["go"], s.Acts.Skip(2));
            // a load that never comes holds the guard no longer than it said
            h.Seconds(5.1f);
            Tap(h, s.Go);
            Assert.Equal(["go", "go"], s.Acts.Skip(2));
            return;
        }
        if (busyFor == 0) return;
        // Stops a little before the end, leaving room for the time the taps themselves take. For
        // the chain this falls in the second walk, so a move started in a callback has to extend
        // the hold.
        h.Seconds(busyFor - 0.2f);
        Tap(h, s.Go);
        Assert.Equal(2, s.Acts.Count);
        h.Seconds(0.3f);
        Tap(h, s.Go);
        Assert.Equal(["go", "key", "go"], s.Acts);
    }

    [Theory]
    [InlineData("time scale", false)]
    [InlineData("host", false)]
    [InlineData("time scale", true)] // a move on real time goes on, so it still holds the guard
    public void A_move_the_stopped_clock_holds_still_does_not_refuse_the_presses_above_it(string stop, bool realTime)
    {
        var (h, s) = Make();
        s.OnGo = w => w.TweenMoveX(3f, 1f).SetRealTime(realTime);
        Tap(h, s.Go);
        // Stops the clock part-way, with about 0.7 s of the move still to run.
        h.Seconds(0.3f);
        if (stop == "host") h.Runtime.Time.HeldByHost = true;
        else h.Runtime.Time.TimeScale = 0;
        Tap(h, s.Look);
        Assert.Equal(realTime ? ["go"] : ["go", "look"], s.Acts);

        // once the clock runs again the unfinished move holds the guard to its end
        h.Runtime.Time.HeldByHost = false;
        h.Runtime.Time.TimeScale = 1;
        // The count is 1 or 2 here, depending on whether Look acted, so the checks below are
        // relative to it.
        int acted = s.Acts.Count;
        Tap(h, s.Go);
        Assert.Equal(acted, s.Acts.Count);
        h.Seconds(1f);
        Tap(h, s.Go);
        Assert.Equal(acted + 1, s.Acts.Count);
    }

    [Fact]
    public void A_back_key_a_layer_used_is_neither_pressed_nor_held_for_the_scene_until_pressed_again()
    {
        var (h, _) = Make();
        var input = h.Runtime.Input;
        h.HoldBack();
        Assert.True(input.BackHeld);
        // Clears both the pressed and the held state although the key has not been released.
        input.TakeBack();
        Assert.False(input.BackDown);
        Assert.False(input.BackHeld);
        // Only letting go and pressing again makes the key visible to the scene once more.
        h.Frames(3).ReleaseBack().HoldBack();
        Assert.True(input.BackDown);
        Assert.True(input.BackHeld);
    }
}
