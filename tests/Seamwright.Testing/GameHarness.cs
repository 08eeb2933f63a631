using System.Numerics;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>
/// Drives a run headless for tests: test services, scenes loaded by name, frames stepped at a fixed 1/60 s, and pointer
/// and back-key input through the same path as the mouse.
/// </summary>
public sealed class GameHarness
{
    /// <summary>The frame step, 1/60 s.</summary>
    public const float Step = 1f / 60f;

    /// <summary>Creates a run with test services; <paramref name="register"/> registers the scenes.</summary>
    public GameHarness(Action<Runtime>? register = null, int seed = 1, IAssetSource? assets = null, int screenWidth = 1920, int screenHeight = 1080, IRenderer? renderer = null)
    {
        Services = RuntimeServices.ForTests(seed, assets, renderer);
        Runtime = new Runtime(Services);
        // frames are fixed steps here, so results from other threads enter at fixed frames too
        Runtime.Arrivals.Holds = true;
        Runtime.Resize(screenWidth, screenHeight);
        register?.Invoke(Runtime);
    }

    /// <summary>Creates a run over services a test made itself.</summary>
    public GameHarness(RuntimeServices services, Action<Runtime>? register = null)
    {
        Services = services;
        Runtime = new Runtime(services);
        Runtime.Arrivals.Holds = true;
        register?.Invoke(Runtime);
    }

    /// <summary>The run.</summary>
    public Runtime Runtime { get; }
    /// <summary>Its services.</summary>
    public RuntimeServices Services { get; }
    /// <summary>The recorded log lines.</summary>
    public List<string> Log => ((ListLog)Services.Log).Lines;
    /// <summary>The preference store.</summary>
    public IPreferenceStore Prefs => Services.Preferences;
    /// <summary>The scripted network.</summary>
    public ScriptedNetwork Network => (ScriptedNetwork)Services.Network;
    /// <summary>The recording advertising service.</summary>
    public RecordingAdvertisingService Ads => (RecordingAdvertisingService)Services.Advertising;
    /// <summary>The silent audio, which remembers what was played.</summary>
    public SilentAudio Audio => (SilentAudio)Services.Audio;
    /// <summary>The active scene's name.</summary>
    public string SceneName => Runtime.Scenes.ActiveName;

    /// <summary>Asks for the scene and steps one frame, so it is loaded, woken and started.</summary>
    public GameHarness Load(string sceneName)
    {
        if (!Runtime.Scenes.LoadAsync(sceneName)) throw new InvalidOperationException($"no scene named '{sceneName}'");
        Frames(1);
        return this;
    }

    /// <summary>Steps <paramref name="count"/> frames of 1/60 s.</summary>
    public GameHarness Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(Step);
            Audio.Advance(Step);
        }
        return this;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time (rounded up to whole frames).</summary>
    public GameHarness Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; throws after <paramref name="maxSeconds"/>.</summary>
    public GameHarness Until(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / Step);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return this;
            Frames(1);
        }
        if (condition()) return this;
        throw new TimeoutException($"not reached within {maxSeconds} s: {what ?? "condition"}");
    }

    // ---- finding things -----------------------------------------------------

    /// <summary>The object at a path ("Canvas/nextButton") or, failing that, the first object with that name; throws when missing.</summary>
    public SceneObject Find(string pathOrName) =>
        Runtime.Scenes.Find(pathOrName) ?? Runtime.Scenes.FindByName(pathOrName) ?? throw new KeyNotFoundException($"no object '{pathOrName}' in '{SceneName}'");

    /// <summary>The object, or null.</summary>
    public SceneObject? TryFind(string pathOrName) => Runtime.Scenes.Find(pathOrName) ?? Runtime.Scenes.FindByName(pathOrName);

    /// <summary>A component of the named object.</summary>
    public T Get<T>(string pathOrName) where T : class => Find(pathOrName).Require<T>();

    /// <summary>The screen point of a world point in the active camera.</summary>
    public Vector2 ToScreen(Vector2 world) => Camera.WorldToScreenPoint(new Vector3(world, 0));

    private Camera Camera => Runtime.MainCamera ?? throw new InvalidOperationException($"scene '{SceneName}' has no camera");

    /// <summary>The centre of an object on screen: its user-interface rectangle, its sprite, or its position.</summary>
    public Vector2 ScreenCentre(SceneObject o)
    {
        Runtime.Ui.Layout();
        return Runtime.Ui.ScreenCentre(o);
    }

    // ---- input -------------------------------------------------------------

    /// <summary>Pointer down at a screen point, one frame.</summary>
    public GameHarness PressScreen(Vector2 screen) { Runtime.Input.Press(screen); return Frames(1); }
    /// <summary>Pointer moves to a screen point, one frame.</summary>
    public GameHarness MoveScreen(Vector2 screen) { Runtime.Input.Move(screen); return Frames(1); }
    /// <summary>Pointer down at a world point, one frame.</summary>
    public GameHarness Press(Vector2 world) => PressScreen(ToScreen(world));
    /// <summary>Pointer moves to a world point, one frame.</summary>
    public GameHarness Move(Vector2 world) => MoveScreen(ToScreen(world));
    /// <summary>Pointer up where it is, one frame.</summary>
    public GameHarness Release() { Runtime.Input.Release(); return Frames(1); }
    /// <summary>Press and release at a world point.</summary>
    public GameHarness Tap(Vector2 world) => Press(world).Release();

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, and releases unless told not to.</summary>
    public GameHarness Drag(Vector2 from, Vector2 to, int steps = 20, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        return release ? Release() : this;
    }

    /// <summary>
    /// Taps the centre of the named object through the user-interface hit path, as a mouse click would.
    /// Throws when the press would not reach a button that acts (hidden, blocked by something on top, or not interactable).
    /// </summary>
    public GameHarness Click(string pathOrName)
    {
        var o = Find(pathOrName);
        var at = ScreenCentre(o);
        var hit = Runtime.Ui.Raycast(at);
        var button = UiSystem.ButtonFor(hit?.Owner);
        if (button == null || !UiSystem.CanPress(button))
            throw new InvalidOperationException($"a press on '{o.Path}' reaches {(hit == null ? "nothing" : $"'{hit.Owner.Path}'")}{(button == null ? "" : " whose button does not act")}");
        if (!IsSelfOrAncestor(button.Owner, o) && !IsSelfOrAncestor(o, button.Owner))
            throw new InvalidOperationException($"a press on '{o.Path}' is taken by '{button.Owner.Path}'");
        return PressScreen(at).Release();
    }

    private static bool IsSelfOrAncestor(SceneObject maybeAncestor, SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == maybeAncestor) return true;
        return false;
    }

    /// <summary>Back key down this frame and up the next.</summary>
    public GameHarness Back() { Runtime.Input.TapBack(); return Frames(2); }
    /// <summary>Back key held from now.</summary>
    public GameHarness HoldBack() { Runtime.Input.Enqueue(new Input.InputEvent(Input.InputEventKind.BackDown)); return Frames(1); }
    /// <summary>Back key released.</summary>
    public GameHarness ReleaseBack() { Runtime.Input.Enqueue(new Input.InputEvent(Input.InputEventKind.BackUp)); return Frames(1); }
}
