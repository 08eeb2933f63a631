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
        Art = new ArtReadiness(this);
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
    public bool ArtPending => Art.Pending;

    /// <summary>The art the scenes draw, readied on other threads at the sizes it is drawn at.</summary>
    public ArtReadiness Art { get; }

    /// <summary>
    /// Starts readying, on other threads, the art the named scene will draw, so that its load finds it ready; see
    /// <see cref="ArtReadiness.ReadyAhead(string)"/>.
    /// </summary>
    public void ReadyAhead(string sceneName) => Art.ReadyAhead(sceneName);

    /// <summary>As <see cref="ReadyAhead(string)"/>, for the scene at a list position.</summary>
    public void ReadyAhead(int buildIndex)
    {
        if (Scenes.NameAt(buildIndex) is { } name) Art.ReadyAhead(name);
    }

    /// <summary>Sets the screen size; the next frame readies textures again if the scale changed.</summary>
    public void Resize(int width, int height) => Screen.Resize(width, height);

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        long p = ProbeStart(); TakeInput(realDelta); EndPhase(p, "input and arrivals");
        p = ProbeStart(); Scenes.ApplyPendingAsync(); EndPhase(p, "scene load");
        p = ProbeStart(); Lifecycle.RunStarts(); EndPhase(p, "starts");
        p = ProbeStart(); RoutePresses(); EndPhase(p, "screen layers and presses");
        p = ProbeStart(); Lifecycle.RunUpdates(); EndPhase(p, "updates");
        p = ProbeStart(); Sequences.Resume(); EndPhase(p, "sequences");
        p = ProbeStart(); Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime); EndPhase(p, "tweens");
        p = ProbeStart(); Lifecycle.FlushDestroys(); Scenes.ApplyPendingNow(); EndPhase(p, "destroys and immediate load");
        // the phase probe's draw ends inside Draw: what is left of this phase is the audio
        p = ProbeStart(); Draw(); Services.Audio.Update(); ProbeEnd(p, "draw and audio"); PhaseProbe?.Invoke("audio");
    }

    private void TakeInput(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Input.BeginFrame(_worldToScreen, new Vector2(Screen.Width, Screen.Height));
        Keys.Step(Time.UnscaledDeltaTime, new Vector2(Screen.Width, Screen.Height));
        Arrivals.BeginFrame();
    }

    // the topmost screen layer that captures input takes the pointer; else the canvases' topmost target does
    private void RoutePresses()
    {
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
    }

    private void Draw()
    {
        var renderer = Services.Renderer;
        var cam = MainCamera;
        Ui.Layout();
        Art.TakeIn(cam);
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
