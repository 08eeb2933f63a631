/*
 * Checks which UI element takes a pointer press and how the canvas maps to screens of different
 * sizes. Make builds a harness and a small menu: one button, and a popup with a full-size backdrop
 * that starts hidden. The button's listener counts into Scene.Presses, and the press tests read
 * that count after pressing a screen point or clicking by name. Scene also hands the tests the
 * objects they hide, move or scale.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.UI;

public class HitTestTests
{
    private sealed class Scene
    {
        public int Presses;
        public SceneObject Backdrop = null!, Popup = null!, Button = null!;
    }

    private static (GameHarness, Scene) Make(int width = 1920, int height = 1080)
    {
        var s = new Scene();
        var h = new GameHarness(rt => rt.Scenes.Register("Menu", 0, ctx =>
        {
            ctx.Scene.MainCamera = new SceneObject(ctx.Runtime, "Main Camera").AddComponent<Camera>();
            var canvas = new SceneObject(ctx.Runtime, "Canvas");
            canvas.AddComponent<Canvas>();
            s.Button = new SceneObject(ctx.Runtime, "playButton", canvas) { LocalPosition = new Vector3(-400, 0, 0) };
            s.Button.AddComponent<UIRect>().Size = new Vector2(300, 150);
            s.Button.AddComponent<Image>();
            s.Button.AddComponent<Button>().OnClick.AddListener(() => s.Presses++);
            // The popup joins the canvas after the button, so its backdrop lies over the button
            // once it is shown.
            s.Popup = new SceneObject(ctx.Runtime, "ExitPopBg", canvas);
            s.Backdrop = new SceneObject(ctx.Runtime, "blackTexture", s.Popup);
            s.Backdrop.AddComponent<UIRect>().Size = new Vector2(1920, 1080);
            s.Backdrop.AddComponent<Image>();
            s.Popup.SetActive(false);
        }), screenWidth: width, screenHeight: height);
        h.Load("Menu");
        return (h, s);
    }

    [Fact]
    public void A_button_acts_on_the_press_not_the_release()
    {
        var (h, s) = Make();
        h.PressScreen(h.ScreenCentre(s.Button));
        Assert.Equal(1, s.Presses);
        h.Release();
        Assert.Equal(1, s.Presses);
    }

    [Fact]
    public void A_shown_backdrop_blocks_the_button_under_it()
    {
        var (h, s) = Make();
        var at = h.ScreenCentre(s.Button);
        s.Popup.SetActive(true);
        h.PressScreen(at).Release();
        Assert.Equal(0, s.Presses);
        // Click by name throws for a covered button, while PressScreen just presses the point and
        // lets whatever lies there take it.
        Assert.Throws<InvalidOperationException>(() => h.Click("playButton"));
        s.Popup.SetActive(false);
        h.Click("playButton");
        Assert.Equal(1, s.Presses);
    }

    [Fact]
    public void Hidden_or_uninteractable_buttons_do_not_act()
    {
        var (h, s) = Make();
        var at = h.ScreenCentre(s.Button);
        s.Button.Require<Button>().Interactable = false;
        h.PressScreen(at).Release();
        // Interactable goes back on before the button is hidden, so the second press tests hiding
        // alone.
        s.Button.Require<Button>().Interactable = true;
        s.Button.SetActive(false);
        h.PressScreen(at).Release();
        Assert.Equal(0, s.Presses);
    }

    [Fact]
    public void A_backdrop_scaled_to_nothing_takes_no_press()
    {
        var (h, s) = Make();
        s.Popup.SetActive(true);
        s.Popup.LocalScale = System.Numerics.Vector3.Zero;
        s.Button.LocalPosition = System.Numerics.Vector3.Zero; // right under the backdrop's one point
        h.Click("playButton");
        Assert.Equal(1, s.Presses);
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1920 and height / 1080. 1280 x 720 gives 2/3,
    /// so the offset 400 becomes 266.667 and the size 300 x 150 becomes 200 x 100. At 1024 x 768
    /// the width ratio 0.533 wins over the height ratio 0.711.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960 - 400, 540, 300, 150)]
    [InlineData(1280, 720, 640 - 266.667f, 360, 200, 100)]
    // a 4:3 screen letterboxes the reference canvas: scale 1024 / 1920
    [InlineData(1024, 768, 512 - 213.333f, 384, 160, 80)]
    public void The_canvas_fits_the_reference_screen_into_the_window(int w, int hgt, float cx, float cy, float bw, float bh)
    {
        var (h, s) = Make(w, hgt);
        h.Runtime.Ui.Layout();
        var r = h.Runtime.Ui.ScreenRect(s.Button.Require<UIRect>());
        Assert.Equal(cx, r.X + r.Width / 2, 1);
        Assert.Equal(cy, r.Y + r.Height / 2, 1);
        Assert.Equal(bw, r.Width, 1);
        Assert.Equal(bh, r.Height, 1);
    }
}
