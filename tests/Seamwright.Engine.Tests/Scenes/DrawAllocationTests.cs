/*
 * Guards the frame loop against garbage and against null text. The first test fills a scene with
 * many kinds of drawable, lets it settle, then measures the bytes allocated over 300 frames. The
 * second sets label texts to null between frames and checks that drawing carries on. Both read
 * DrawCalls from the NullRenderer, so a frame that drew nothing cannot pass for a good one.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Engine.Tweens;

namespace Seamwright.Engine.Tests.Scenes;

public class DrawAllocationTests
{
    [Fact]
    public void A_steady_frame_of_sprites_text_ui_particles_and_tweens_allocates_nothing()
    {
        var h = new GameHarness(rt => rt.Scenes.Register("Busy", 0, ctx =>
        {
            var rtm = ctx.Runtime;
            ctx.Scene.MainCamera = new SceneObject(rtm, "Main Camera").AddComponent<Camera>();
            for (int i = 0; i < 40; i++)
            {
                var o = new SceneObject(rtm, "s" + i) { LocalPosition = new Vector3(i * 0.2f - 4, 0, 0) };
                var sr = o.AddComponent<SpriteRenderer>();
                sr.Sprite = ctx.Sprite("dot");
                // Sorting orders fall as objects are created, so the draw list arrives in reverse
                // and the sort has real work to do.
                sr.SortingOrder = 40 - i;
                new SceneObject(rtm, "label", o).AddComponent<TextMesh>().Text = "7";
            }
            var canvas = new SceneObject(rtm, "Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 10; i++)
            {
                var b = new SceneObject(rtm, "b" + i, canvas) { LocalPosition = new Vector3(i * 120 - 600, -400, 0) };
                b.AddComponent<UIRect>().Size = new Vector2(100, 100);
                var img = b.AddComponent<Image>();
                img.Sprite = ctx.Sprite("button");
                // Half of the images take the filled path at 50 per cent and half the plain one,
                // so both are measured.
                img.Filled = i % 2 == 0;
                img.FillAmount = 0.5f;
                b.AddComponent<Button>();
                new SceneObject(rtm, "Label", b).AddComponent<TextLabel>().Text = "Go";
            }
            var fx = new SceneObject(rtm, "fireworkPS").AddComponent<ParticleEffect>();
            fx.Sprites = new[] { ctx.Sprite("spark") };
            // Looping keeps particles being emitted and retired throughout the measured frames,
            // not just at the start.
            fx.Loop = true;
            fx.Rate = 60;
        }));
        h.Load("Busy");
        h.Find("fireworkPS").Require<ParticleEffect>().Play();
        h.Find("s0").TweenMoveY(2, 0.5f).SetLoops(-1);
        // Warm-up: first-time work such as growing buffers and compiling methods must be over
        // before the count starts, or it would be charged to the steady frames.
        h.Frames(120);
        // The counter covers this thread alone, so work done on another thread would not be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(h.Runtime.Services.Renderer is Rendering.NullRenderer { DrawCalls: > 100 });
    }

    [Fact]
    public void A_text_set_to_null_draws_nothing_and_the_frame_goes_on()
    {
        // Assigned inside the scene's build, so these hold nothing until Load has run it.
        TextLabel label = null!;
        TextMesh mesh = null!;
        var h = new GameHarness(rt => rt.Scenes.Register("Texts", 0, ctx =>
        {
            var rtm = ctx.Runtime;
            ctx.Scene.MainCamera = new SceneObject(rtm, "Main Camera").AddComponent<Camera>();
            mesh = new SceneObject(rtm, "Price").AddComponent<TextMesh>();
            var canvas = new SceneObject(rtm, "Canvas");
            canvas.AddComponent<Canvas>();
            label = new SceneObject(rtm, "Count", canvas).AddComponent<TextLabel>();
        }));
        h.Load("Texts");
        label.Text = null!;
        mesh.Text = null!;
        h.Frames(2);
        // Null is stored or read back as an empty string, so readers of Text need no null check.
        Assert.Equal("", label.Text);
        Assert.Equal("", mesh.Text);
        // A label that was null must still draw once it gets text again.
        label.Text = "3";
        h.Frames(1);
        Assert.True(h.Runtime.Services.Renderer is Rendering.NullRenderer { DrawCalls: > 0 });
    }
}
