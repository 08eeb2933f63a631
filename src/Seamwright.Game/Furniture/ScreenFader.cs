using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.State;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The full-screen fade drawn in the overlay pass: each scene opens covered and fades in; a Next press fades it out.
/// While the scene's art is still being readied the fade holds where it is, so the scene is never seen half drawn.
/// </summary>
[CrossSceneState(Inspected = false)]
public sealed class ScreenFader : GameBehaviour, IOverlayDrawer, IScreenCover
{
    public static ScreenFader? instance;

    public Texture? FadingTexture;
    public float FadingSpeed = 0.8f;
    public float a = 1.0f;
    public int Depth = -1000;
    public int FadingDirection = -1;

    protected override void Awake() => instance = this;

    public void sceneLoaded(int direction) => FadingDirection = direction;

    /// <summary>Fully dark and staying so this frame (the fader's art is an opaque fill): the scene under it is not drawn.</summary>
    public bool CoversScreen => a >= 1f && FadingTexture != null && (FadingDirection >= 0 || Runtime.ArtPending);

    public void OnGUI(OverlayContext gui)
    {
        // real time: the fade matches the Next button's real-time wait and does not freeze while the game is paused
        if (FadingDirection > 0 || !Runtime.ArtPending)
            a = Math.Clamp(a + FadingDirection * FadingSpeed * Time.UnscaledDeltaTime, 0f, 1f);
        var c = gui.Color;
        gui.Color = new Color(c.R, c.G, c.B, a);
        gui.Depth = Depth;
        if (a > 0f) gui.DrawTexture(new RectF(0, 0, gui.ScreenWidth, gui.ScreenHeight), FadingTexture);
    }
}
