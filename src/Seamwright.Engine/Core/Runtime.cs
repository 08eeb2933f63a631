using System.Numerics;
using Seamwright.Engine.Input;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Scenes;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Tweens;

namespace Seamwright.Engine;

/// <summary>
/// One run of the game: the clock, input, scenes, behaviours, sequences, tweens and drawing, stepped one frame at a time
/// by <see cref="RunFrame"/> in the order below. The desktop host steps it from the window or headless; tests step it
/// directly.
/// </summary>
/// <remarks>
/// A frame, in order:
/// 1. input is applied and results from other threads enter (see <see cref="Services.ArrivalGate"/>);
/// 2. a scene load asked for in the previous frame is applied, then behaviours that became live start;
/// 3. user-interface presses (the topmost press target takes the press);
/// 4. every live behaviour updates;
/// 5. timed sequences whose wait is over resume;
/// 6. tweens advance and their callbacks run; objects destroyed this frame go; an immediate load is applied;
/// 7. drawing: world by sorting order, then the canvases, then the overlay pass, then the screen layers (adverts).
/// </remarks>
public sealed class Runtime
{
    private readonly FrameDrawer _drawer;
    private readonly OverlayContext _overlay = new();
    private readonly List<IOverlayDrawer> _overlayDrawers = new(16);
    private readonly Func<Vector2, Vector2> _worldToScreen;
    private (int W, int H, float Ppu) _prepared = (-1, -1, -1), _seen = (-1, -1, -1);
    private double _sizeChangedAt;
    private readonly Dictionary<Texture, float> _plan = new();
    private readonly Dictionary<Texture, float> _shared = new();
    private bool _sharedDue, _sharedReadied;
    // art readied on other threads is taken in for about this long a frame, so that taking it in does not make a frame late
    private static readonly TimeSpan s_takeBudget = TimeSpan.FromMilliseconds(4);
    // a window being resized is drawn with the art it has, scaled, until its size has held for this long
    private const double SettleSeconds = 0.3;

    /// <summary>Creates a run with the given services.</summary>
    public Runtime(RuntimeServices services)
    {
        Services = services;
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Guard = new ActionGuard(this);
        Keys = new KeyPlay(this);
        Assets = new AssetCache(this, services.Assets);
        _drawer = new FrameDrawer(this);
        _worldToScreen = WorldPointToScreen;
    }

    /// <summary>The services.</summary>
    public RuntimeServices Services { get; }
    /// <summary>The clock.</summary>
    public TimeState Time { get; } = new();
    /// <summary>Where results from other threads enter; it holds them to fixed frames in fixed-step runs.</summary>
    public Services.ArrivalGate Arrivals { get; } = new();
    /// <summary>The screen size.</summary>
    public ScreenInfo Screen { get; } = new();
    /// <summary>The pointer and back key.</summary>
    public PointerInput Input { get; } = new();

    /// <summary>The play keys and the gamepad, which steer and tap the pointer.</summary>
    public KeyPlay Keys { get; }
    /// <summary>The volume of the music and of every other sound.</summary>
    public Seamwright.Engine.Services.SoundMix Mix { get; } = new();
    /// <summary>Scene registration and loading.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Behaviour life events.</summary>
    public Lifecycle Lifecycle { get; }
    /// <summary>Timed sequences.</summary>
    public SequenceRunner Sequences { get; }
    /// <summary>Tweens.</summary>
    public TweenRunner Tweens { get; }
    /// <summary>Canvases, press targets and buttons.</summary>
    public UiSystem Ui { get; }
    /// <summary>The guard buttons, cards and tools share: what a press starts runs to its end before another press acts.</summary>
    public ActionGuard Guard { get; }
    /// <summary>Sprites and clips by name.</summary>
    public AssetCache Assets { get; }
    /// <summary>
    /// A tool for hunting allocations: when set, each step of a frame that allocated managed memory (a frame phase,
    /// a behaviour's update, a sequence step, a tween's callbacks) is reported with a label and its bytes.
    /// Null in normal runs, when it costs one test per step.
    /// </summary>
    public Action<string, long>? AllocationProbe { get; set; }

    /// <summary>
    /// A tool for hunting slow frames: when set, it is called as each phase of a frame ends, with the phase's name, so
    /// that the caller can time the phases. Null in normal runs.
    /// </summary>
    public Action<string>? PhaseProbe { get; set; }

    internal long ProbeStart() => AllocationProbe == null ? 0 : GC.GetAllocatedBytesForCurrentThread();

    internal void ProbeEnd(long start, string label, object? who = null)
    {
        if (AllocationProbe == null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        if (bytes > 0) AllocationProbe(who switch { null => label, SceneObject o => label + " " + o.Name, _ => label + " " + who.GetType().FullName }, bytes);
    }

    // the end of one of the frame's phases, for both probes
    private void EndPhase(long start, string label)
    {
        ProbeEnd(start, label);
        PhaseProbe?.Invoke(label);
    }

    /// <summary>Layers drawn over everything (the advertising layer); the last one added is on top.</summary>
    public List<IScreenLayer> ScreenLayers { get; } = new();

    /// <summary>When false, the world and canvases are not turned into draw commands (headless runs); the overlay pass still runs.</summary>
    public bool DrawWorld { get; set; } = true;

    /// <summary>The active scene's camera, if any.</summary>
    public Camera? MainCamera => Scenes.Active.MainCamera;

    /// <summary>True while art the active scene asked for is still being readied on other threads (the fader holds dark meanwhile).</summary>
    public bool ArtPending { get; private set; }

    /// <summary>
    /// Starts readying, on other threads, the art the named scene will draw, at the sizes it will draw it, so that its
    /// load finds it ready; the scene is built aside to see what it holds and nothing in it wakes. Does nothing
    /// headless or for an unknown scene.
    /// </summary>
    public void ReadyAhead(string sceneName)
    {
        if (!DrawWorld) return;
        var scene = Scenes.Preview(sceneName);
        if (scene?.MainCamera is not { } cam) return;
        _plan.Clear();
        // what the scene shows as it is built; which of its hidden objects its start shows is not known yet, and
        // readying them all (every customer, every garment) would cost more memory than the wait for the one shown
        ArtPlan.Measure(scene.Roots, cam, Screen, _plan, includeHidden: false);
        foreach (var (texture, scale) in scene.DrawScales) ArtPlan.Note(_plan, texture, scale);
        AddShared(_plan);
        Services.Renderer.ReadyAhead(_plan);
    }

    /// <summary>As <see cref="ReadyAhead(string)"/>, for the scene at a list position.</summary>
    public void ReadyAhead(int buildIndex)
    {
        if (Scenes.NameAt(buildIndex) is { } name) ReadyAhead(name);
    }

    // What the started scene shows is readied (and waited for behind the fader); the rest of its art is only made
    // known to the renderer (at scale 0), to be readied when first drawn.
    private void ReadyActiveScene(Camera cam, bool newScene)
    {
        _plan.Clear();
        ArtPlan.Measure(Scenes.Active.Roots, cam, Screen, _plan, includeHidden: false);
        ArtPlan.Measure(Scenes.Survivors.Roots, cam, Screen, _plan, includeHidden: false);
        foreach (var (texture, scale) in Scenes.Active.DrawScales) ArtPlan.Note(_plan, texture, scale);
        foreach (var texture in Scenes.Active.Textures) _plan.TryAdd(texture, 0f);
        Services.Renderer.Ready(_plan, newScene);
        if (_sharedReadied) ReadyShared();
        else _sharedDue = true;
    }

    // The layers over every scene are not waited for by the fader, and the first time they are readied once the
    // scene's own art is in: the splash, the first scene, waited for the adverts' and pop-ups' pictures, which it never
    // shows. Later scenes ask for them at once, with what they hold, so that what is kept is not let go.
    private void ReadyShared()
    {
        _sharedDue = false;
        _sharedReadied = true;
        _shared.Clear();
        AddShared(_shared);
        if (_shared.Count > 0) Services.Renderer.ReadyAhead(_shared);
    }

    // art of the layers over every scene (adverts, the grown-ups' question) is drawn in screen pixels
    private void AddShared(Dictionary<Texture, float> plan)
    {
        float screenScale = MathF.Max(Screen.Width / Canvas.ReferenceResolution.X, Screen.Height / Canvas.ReferenceResolution.Y);
        foreach (var t in Scenes.SharedTextures) ArtPlan.Note(plan, t, screenScale);
    }

    /// <summary>Sets the screen size; the next frame readies textures again if the scale changed.</summary>
    public void Resize(int width, int height) => Screen.Resize(width, height);

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        // 1
        long probe = ProbeStart();
        Time.BeginFrame(realDelta);
        Input.BeginFrame(_worldToScreen, new Vector2(Screen.Width, Screen.Height));
        Keys.Step(Time.UnscaledDeltaTime, new Vector2(Screen.Width, Screen.Height));
        Arrivals.BeginFrame();
        EndPhase(probe, "input and arrivals");
        // 2
        probe = ProbeStart();
        Scenes.ApplyPendingAsync();
        EndPhase(probe, "scene load");
        probe = ProbeStart();
        Lifecycle.RunStarts();
        EndPhase(probe, "starts");
        probe = ProbeStart();
        // 3
        bool layerTakesInput = false;
        for (int i = ScreenLayers.Count - 1; i >= 0; i--)
        {
            if (!ScreenLayers[i].CapturesInput) continue;
            ScreenLayers[i].HandlePointer(Input.PointerDown, Input.PointerHeld, Input.PointerUp, Input.PointerPosition);
            layerTakesInput = true;
            break;
        }
        if (layerTakesInput) Input.Suppress();
        Ui.Layout();
        Ui.HandlePointer(Input, !layerTakesInput);
        EndPhase(probe, "screen layers and presses");
        // 4
        probe = ProbeStart();
        Lifecycle.RunUpdates();
        EndPhase(probe, "updates");
        // 5
        probe = ProbeStart();
        Sequences.Resume();
        EndPhase(probe, "sequences");
        // 6
        probe = ProbeStart();
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        EndPhase(probe, "tweens");
        probe = ProbeStart();
        Lifecycle.FlushDestroys();
        Scenes.ApplyPendingNow();
        EndPhase(probe, "destroys and immediate load");
        // 7
        probe = ProbeStart();
        Draw();
        Services.Audio.Update();
        // the phase probe's draw ended inside Draw: what is left of this one is the audio
        ProbeEnd(probe, "draw and audio");
        PhaseProbe?.Invoke("audio");
    }

    private void Draw()
    {
        var renderer = Services.Renderer;
        var cam = MainCamera;
        Ui.Layout();
        bool settled = true;
        if (cam != null && DrawWorld)
        {
            var view = (Screen.Width, Screen.Height, cam.PixelsPerUnit);
            if (view != _seen)
            {
                _seen = view;
                _sizeChangedAt = Time.UnscaledTime;
            }
            if (Scenes.JustLoaded)
            {
                ReadyActiveScene(cam, newScene: true);
                _prepared = view;
                PhaseProbe?.Invoke("art plan");
            }
            else if (view != _prepared)
            {
                // resized (or the camera zoomed): drawn scaled meanwhile, readied again once the size has held
                settled = false;
                if (Time.UnscaledTime - _sizeChangedAt >= SettleSeconds - 1e-9)
                {
                    ReadyActiveScene(cam, newScene: false);
                    _prepared = view;
                    settled = true;
                }
            }
        }
        // a scene's first frame builds it and nothing more: art is taken in from the next frame on
        ArtPending = renderer.TakeReadied(Scenes.JustLoaded ? TimeSpan.Zero : s_takeBudget, settled) > 0;
        if (_sharedDue && !ArtPending) ReadyShared();
        Scenes.JustLoaded = false;
        PhaseProbe?.Invoke("take art");
        renderer.BeginFrame(cam?.BackgroundColor ?? Color.Black);
        CollectOverlayDrawers();
        // under a fade held dark nothing shows: software GL would fill the whole screen for it again and again
        if (cam != null && DrawWorld && !ScreenCovered()) _drawer.DrawScene(renderer, cam);

        _overlay.Begin(Screen.Width, Screen.Height, Time.DeltaTime);
        foreach (var d in _overlayDrawers) d.OnGUI(_overlay);
        _overlay.Flush(renderer);

        foreach (var layer in ScreenLayers) layer.Draw(renderer, Screen.Width, Screen.Height);
        PhaseProbe?.Invoke("draw");
        renderer.EndFrame();
        PhaseProbe?.Invoke("submit");
    }

    /// <summary>
    /// Draws the active scene's world as it stands (no user interface, overlay or screen layer) into
    /// <paramref name="renderer"/> at <paramref name="width"/> × <paramref name="height"/> pixels, the view scaled to
    /// the picture's height; false when the scene has no camera.
    /// </summary>
    public bool DrawWorldPicture(IRenderer renderer, int width, int height)
    {
        var cam = MainCamera;
        if (cam == null || width <= 0 || height <= 0) return false;
        renderer.BeginFrame(cam.BackgroundColor);
        _drawer.DrawWorldOnly(renderer, cam, width, height);
        renderer.EndFrame();
        return true;
    }

    private bool ScreenCovered()
    {
        foreach (var d in _overlayDrawers)
            if (d is IScreenCover { CoversScreen: true }) return true;
        return false;
    }

    private void CollectOverlayDrawers()
    {
        _overlayDrawers.Clear();
        foreach (var r in Scenes.Active.Roots) CollectOverlay(r);
        foreach (var r in Scenes.Survivors.Roots) CollectOverlay(r);
    }

    private void CollectOverlay(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Live: true } b && b is IOverlayDrawer d) _overlayDrawers.Add(d);
        for (int i = 0; i < o.ChildCount; i++) CollectOverlay(o.GetChild(i));
    }

    private Vector2 WorldPointToScreen(Vector2 world)
    {
        var cam = MainCamera;
        return cam == null ? world : cam.WorldToScreenPoint(new Vector3(world, 0));
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> in the active scene and the survivors, depth first.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var r in Scenes.Active.Roots) r.GetComponentsInChildren(into);
        foreach (var r in Scenes.Survivors.Roots) r.GetComponentsInChildren(into);
    }
}
