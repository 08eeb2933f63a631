/*
 * Fixes the order of work inside one frame by having one Recorder write a word to the shared Trace
 * list at every stage it takes part in. The scene holds a button and the recorder; a load and a
 * press are queued before the first frame, so that single frame has to apply the load, run Start,
 * deliver the click, update, begin the tween and draw the overlay. A second frame shows which
 * entries recur.
 */
using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Testing;
using Seamwright.Engine.Tweens;

namespace Seamwright.Engine.Tests.Scenes;

public class FrameOrderTests
{
    /// <summary>
    /// Shared by every recorder and static, so the test locks it and clears it before use.
    /// </summary>
    private static readonly List<string> Trace = new();

    private sealed class Recorder : Behaviour, IOverlayDrawer
    {
        /// <summary>
        /// Must be set before Start runs; the scene's build does so right after adding the
        /// component.
        /// </summary>
        public Button? Button;
        protected override void Start()
        {
            Trace.Add("start");
            // Added in Start and still in time for a press queued before the frame, because
            // presses are delivered after Start.
            Button!.OnClick.AddListener(() => Trace.Add("click"));
            StartCoroutine(Sequence());
            Owner.TweenMoveX(5, 10f).OnStart(() => Trace.Add("tween"));
        }

        protected override void Update() => Trace.Add("update");

        private IEnumerator Sequence()
        {
            while (true)
            {
                // The first run stops here before adding anything, so "sequence" first appears in
                // the frame after Start.
                yield return null;
                Trace.Add("sequence");
            }
        }

        public void OnGUI(OverlayContext gui) => Trace.Add("overlay");
    }

    [Fact]
    public void A_frame_runs_load_start_press_update_sequences_tweens_then_draw()
    {
        lock (Trace)
        {
            Trace.Clear();
            var h = new GameHarness(rt => rt.Scenes.Register("Order", 0, ctx =>
            {
                var cam = new SceneObject(ctx.Runtime, "Main Camera").AddComponent<Camera>();
                ctx.Scene.MainCamera = cam;
                var canvas = new SceneObject(ctx.Runtime, "Canvas");
                canvas.AddComponent<Canvas>();
                var bo = new SceneObject(ctx.Runtime, "button", canvas);
                bo.AddComponent<UIRect>().Size = new Vector2(200, 200);
                bo.AddComponent<Image>();
                var button = bo.AddComponent<Button>();
                new SceneObject(ctx.Runtime, "recorder").AddComponent<Recorder>().Button = button;
            }));
            h.Runtime.Scenes.LoadAsync("Order");
            // The point has to fall on the 200 x 200 button, or "click" would be missing from the
            // trace.
            h.Runtime.Input.Press(new Vector2(960, 540));
            h.Frames(1);
            Assert.Equal(new[] { "start", "click", "update", "tween", "overlay" }, Trace);
            Trace.Clear();
            h.Frames(1);
            // Start, the click and the tween's OnStart are one-off events, so only the recurring
            // stages are left.
            Assert.Equal(new[] { "update", "sequence", "overlay" }, Trace);
        }
    }
}
