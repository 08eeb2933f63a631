namespace Seamwright.Engine.Rendering;

/// <summary>
/// Which art the scenes draw, at which sizes, and when it is readied: a scene's art is planned as the scene is built
/// (or built aside ahead of its load), readied on the renderer's threads and taken in a little each frame; a resized
/// window is drawn with what it has, scaled, until its size has held; the layers over every scene are readied once.
/// </summary>
public sealed class ArtReadiness
{
    private readonly Runtime _runtime;
    private (int W, int H, float Ppu) _prepared = (-1, -1, -1), _seen = (-1, -1, -1);
    private double _sizeChangedAt;
    private readonly Dictionary<Texture, float> _plan = new();
    private readonly Dictionary<Texture, float> _shared = new();
    private bool _sharedDue, _sharedReadied;
    // art readied on other threads is taken in for about this long a frame, so that taking it in does not make a frame late
    private static readonly TimeSpan s_takeBudget = TimeSpan.FromMilliseconds(4);
    // a window being resized is drawn with the art it has, scaled, until its size has held for this long
    private const double SettleSeconds = 0.3;
    private const double MissedHoldSeconds = 8;
    private double _loadedAt;

    internal ArtReadiness(Runtime runtime) => _runtime = runtime;

    /// <summary>True while art the active scene asked for is still being readied on other threads.</summary>
    public bool Pending { get; private set; }

    /// <summary>
    /// Starts readying, on other threads, the art the named scene will draw, at the sizes it will draw it, so that its
    /// load finds it ready; the scene is built aside to see what it holds and nothing in it wakes. Does nothing
    /// headless or for an unknown scene.
    /// </summary>
    public void ReadyAhead(string sceneName)
    {
        if (!_runtime.DrawWorld) return;
        var scene = _runtime.Scenes.Preview(sceneName);
        if (scene?.MainCamera is not { } cam) return;
        _plan.Clear();
        // what the scene shows as it is built; which of its hidden objects its start shows is not known yet, and
        // readying them all (every customer, every garment) would cost more memory than the wait for the one shown
        ArtPlan.Measure(scene.Roots, cam, _runtime.Screen, _plan, includeHidden: false);
        foreach (var (texture, scale) in scene.DrawScales) ArtPlan.Note(_plan, texture, scale);
        AddShared(_plan);
        _runtime.Services.Renderer.ReadyAhead(_plan);
    }

    /// <summary>
    /// The frame's art step, before drawing: a scene just loaded (or a window whose size has held) has its art planned,
    /// and art readied on other threads is taken in within the frame's budget.
    /// </summary>
    internal void TakeIn(Camera? cam)
    {
        var scenes = _runtime.Scenes;
        bool settled = true;
        if (cam != null && _runtime.DrawWorld)
        {
            var view = (_runtime.Screen.Width, _runtime.Screen.Height, cam.PixelsPerUnit);
            if (view != _seen)
            {
                _seen = view;
                _sizeChangedAt = _runtime.Time.UnscaledTime;
            }
            if (scenes.JustLoaded)
            {
                ReadyActiveScene(cam, newScene: true);
                _prepared = view;
                _runtime.PhaseProbe?.Invoke("art plan");
            }
            else if (view != _prepared)
            {
                // resized (or the camera zoomed): drawn scaled meanwhile, readied again once the size has held
                settled = false;
                if (_runtime.Time.UnscaledTime - _sizeChangedAt >= SettleSeconds - 1e-9)
                {
                    ReadyActiveScene(cam, newScene: false);
                    _prepared = view;
                    settled = true;
                }
            }
        }
        if (scenes.JustLoaded) _loadedAt = _runtime.Time.UnscaledTime;
        var renderer = _runtime.Services.Renderer;
        // a scene's first frame builds it and nothing more: art is taken in from the next frame on. Art a scene shows
        // after its plan was made is asked for only as it is first drawn, in the first frame the fade lets through:
        // the scene counts as not all there while such a picture is left out, for a while after its load at most, so
        // that a picture that can never be drawn does not hold the fade for ever
        Pending = renderer.TakeReadied(scenes.JustLoaded ? TimeSpan.Zero : s_takeBudget, settled) > 0
            || renderer.MissedLastFrame > 0 && _runtime.Time.UnscaledTime - _loadedAt < MissedHoldSeconds;
        if (_sharedDue && !Pending) ReadyShared();
        scenes.JustLoaded = false;
    }

    // What the started scene shows is readied (and waited for behind the fader); the rest of its art is only made
    // known to the renderer (at scale 0), to be readied when first drawn.
    private void ReadyActiveScene(Camera cam, bool newScene)
    {
        var scenes = _runtime.Scenes;
        _plan.Clear();
        ArtPlan.Measure(scenes.Active.Roots, cam, _runtime.Screen, _plan, includeHidden: false);
        ArtPlan.Measure(scenes.Survivors.Roots, cam, _runtime.Screen, _plan, includeHidden: false);
        foreach (var (texture, scale) in scenes.Active.DrawScales) ArtPlan.Note(_plan, texture, scale);
        foreach (var texture in scenes.Active.Textures) _plan.TryAdd(texture, 0f);
        _runtime.Services.Renderer.Ready(_plan, newScene);
        if (_sharedReadied) ReadyShared();
        else _sharedDue = true;
    }

    // The layers over every scene are not waited for by the fader, and the first time they are readied once the
    // scene's own art is in: the splash, the first scene, would otherwise wait for the adverts' and pop-ups' pictures,
    // which it never shows. Later scenes ask for them at once, with what they hold, so that what is kept is not let go.
    private void ReadyShared()
    {
        _sharedDue = false;
        _sharedReadied = true;
        _shared.Clear();
        AddShared(_shared);
        if (_shared.Count > 0) _runtime.Services.Renderer.ReadyAhead(_shared);
    }

    // art of the layers over every scene (adverts, the grown-ups' question) is drawn in screen pixels
    private void AddShared(Dictionary<Texture, float> plan)
    {
        var screen = _runtime.Screen;
        float screenScale = MathF.Max(screen.Width / Canvas.ReferenceResolution.X, screen.Height / Canvas.ReferenceResolution.Y);
        foreach (var t in _runtime.Scenes.SharedTextures) ArtPlan.Note(plan, t, screenScale);
    }
}
