using System.Diagnostics;
using Seamwright.Desktop.Ads;
using Seamwright.Desktop.CommandLine;
using Seamwright.Desktop.Rendering;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Game;
using Seamwright.Game.Promo;

namespace Seamwright.Desktop.Host;

/// <summary>
/// Steps frames until the run ends: the window is closed, the game asks to quit, the built-in player reaches its goal,
/// or a frame or time limit is met. Input comes from the window, a script, a storm, then the built-in player.
/// </summary>
internal sealed class RunLoop
{
    private readonly Options _o;
    private readonly HostServices _host;
    private readonly Runtime _runtime;
    private readonly InputScript? _script;
    private readonly InputStorm? _storm;
    private readonly AutoplayDriver? _autoplay;
    private readonly HouseAdAutoplay? _adAutoplay;
    private readonly Func<Runtime, bool>? _goal;
    private bool _goalMet;
    private readonly TourRecorder? _tour;
    private readonly GcTrace? _gcTrace;
    private readonly Stopwatch _started;
    private readonly string _startScene;
    private readonly RenderScaleControl _scale = new();
    private readonly float? _fixedScale = DeveloperTrace.FixedScale;
    private readonly StopSignals _signals;

    public RunLoop(Options o, HostServices host, InputScript? script, string startScene, GcTrace? gcTrace, Stopwatch started, StopSignals signals)
    {
        _signals = signals;
        _o = o;
        _host = host;
        _runtime = host.Runtime;
        _script = script;
        _startScene = startScene;
        _gcTrace = gcTrace;
        _started = started;
        if (o.Autoplay)
        {
            _autoplay = new AutoplayDriver(_runtime);
            GameSetup.RegisterAutoplay(_autoplay);
            PromoSetup.RegisterAutoplay(_autoplay);
            _adAutoplay = new HouseAdAutoplay(host.Ads, _runtime);
            CanStart = _autoplay.CanPlay(startScene);
            if (!CanStart) Console.Error.WriteLine($"seamwright: the built-in player cannot play '{startScene}' yet");
        }
        // the storm draws from a source of its own, so the game's draws stay those of its seed
        _storm = o.StormSeconds is { } stormSeconds ? new InputStorm(_runtime, InputStorm.SeedFor(o.Seed ?? Environment.TickCount), stormSeconds) : null;
        if (o.Tour != null && CanStart)
        {
            Directory.CreateDirectory(o.Tour);
            _tour = new TourRecorder(o.Tour, Path.Combine(host.AssetsRoot, "fonts", "Fredoka_600SemiBold.ttf"));
            if (_autoplay != null) _autoplay.TourRecording = true;
        }
        if (_autoplay != null) _goal = GameSetup.AutoplayGoal(startScene);
    }

    /// <summary>False when the built-in player was asked for and cannot play the first scene.</summary>
    public bool CanStart { get; } = true;

    /// <summary>Per-frame figures, when <c>--frame-stats</c> (or the allocation trace) asked for them.</summary>
    public FrameStats? Stats { get; private set; }

    /// <summary>Milliseconds from the start to the first frame shown and to the first with all its art (-1: none).</summary>
    public double FirstFrameMs { get; private set; } = -1;
    public double FirstCompleteMs { get; private set; } = -1;

    /// <summary>True when the screenshot asked for could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>The tour's recorder, when <c>--tour</c> asked for one.</summary>
    public TourRecorder? Tour => _tour;

    /// <summary>Runs frames to the end; returns the exit code the ending gives.</summary>
    public int Run()
    {
        var o = _o;
        var runtime = _runtime;
        var surface = _host.Surface;
        var services = _host.Services;
        var album = _host.Album;
        StartTrace.Mark("services ready");
        runtime.Scenes.LoadAsync(_startScene);
        Stats = MakeStats();
        var stats = Stats;
        var traced = services.Renderer as RaylibRenderer;
        if (traced != null && DeveloperTrace.DrawAll) traced.DrawLess = false;
        var trace = traced != null ? FrameTrace.FromEnvironment(Console.Error) : null;
        if (trace != null)
        {
            runtime.PhaseProbe = trace.Mark;
            Console.Error.WriteLine($"seamwright: trace shaders compiled before the first frame in {traced!.ShaderCompileTime.TotalMilliseconds:0.0} ms");
        }
        float fixedDt = o.FixedStepHz is { } hz ? 1f / hz : 0f;
        var clock = Stopwatch.StartNew();
        double previous = 0;
        int exit = GameHost.ExitDone;
        bool first = true;

        while (true)
        {
            // a stop signal ends the run as closing the window does
            if (_signals.Requested || !surface.Poll(runtime)) break;
            double now = clock.Elapsed.TotalSeconds;
            float dt = fixedDt > 0 ? fixedDt : (float)Math.Clamp(now - previous, 0.0, 0.1);
            if (first && fixedDt <= 0) dt = 1f / 60f;
            previous = now;

            FeedInput();

            long frameStart = Stopwatch.GetTimestamp();
            stats?.BeginFrame();
            trace?.Begin();
            _gcTrace?.NoteScene(runtime.Scenes.ActiveName);
            surface.BeginFrame();
            runtime.RunFrame(dt);
            if (FirstFrameMs < 0) StartTrace.Mark("first frame's work done");
            // a photo asked for in the frame is recorded as part of its work
            album.AfterFrame(runtime);
            trace?.Mark("photos");
            stats?.EndWork(services.Renderer.DrawCalls, runtime.Scenes.ActiveName, runtime.Scenes.LoadCount);
            stats?.NoteArt(runtime.ArtPending);
            if (traced != null) stats?.NoteFill(traced.LastFillRatio, traced.LastRenderScale);
            // a photo's outcome enters in the next frame under a fixed step, so that a run stays a function of its inputs
            if (fixedDt > 0) album.Settle();
            surface.AfterWork(runtime);
            if (_tour != null && _autoplay != null) _tour.AfterWork(runtime, _autoplay, surface.TakeScreenshot);
            trace?.Mark("window");
            if (first)
            {
                first = false;
                if (o.FrameStats) Console.Error.WriteLine($"seamwright: first frame after {_started.Elapsed.TotalMilliseconds:0} ms");
                _gcTrace?.StartUpDone();
            }

            bool last = IsLastFrame(ref exit);
            if (last) _tour?.Finish(runtime, surface.TakeScreenshot);
            // the screenshot is read back before the frame is presented, while it can still be read
            if (last && o.Screenshot != null && !surface.TakeScreenshot(o.Screenshot))
            {
                Console.Error.WriteLine($"seamwright: could not write the screenshot '{o.Screenshot}'");
                ScreenshotFailed = true;
            }
            surface.Present();
            trace?.Mark("swap");
            NoteStartUp();
            stats?.EndFrame();
            // the world is drawn smaller while whole frames stay over the budget (not in fixed-step runs, which must
            // draw the same frames whatever the machine)
            if (traced != null && fixedDt <= 0) traced.RenderScale = _fixedScale ?? _scale.Note(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, traced.LastWorldFillRatio);
            trace?.End(runtime.Scenes.ActiveName, traced!.TakeFrameCosts());
            if (last) break;
            surface.WaitForNextFrame();
            if (o.Headless && fixedDt <= 0) HeadlessSurface.Pace(clock, now);
        }
        return exit;
    }

    // script and storm times are unscaled, so they run on while a pop-up pauses the game; the built-in player takes
    // over once both are over
    private void FeedInput()
    {
        _script?.Feed(_runtime.Input, _runtime.Time.UnscaledTime);
        _storm?.BeforeFrame();
        if ((_script == null || _script.Finished) && (_storm == null || _storm.Finished))
        {
            _autoplay?.BeforeFrame();
            _adAutoplay?.BeforeFrame();
        }
    }

    // The run ends when the player's goal is met (exit 0), or when the game quits or a limit is met first: with the
    // built-in player that is a goal not reached (exit 3). A script plays to its last event: a goal it meets on the
    // way ends the run once the script is over.
    private bool IsLastFrame(ref int exit)
    {
        _goalMet |= _goal != null && _goal(_runtime);
        if (_goalMet && (_script == null || _script.Finished)) return true;
        bool stopped = _host.Services.Application.QuitRequested
            || _o.ExitAfterFrames is { } frames && _runtime.Time.FrameCount >= frames
            || _o.ExitAfterSeconds is { } secs && _runtime.Time.UnscaledTime >= secs - 1e-9;
        if (stopped && _autoplay != null) exit = GameHost.ExitAutoplayTimeout;
        return stopped;
    }

    // start-up as the player sees it: the first frame, and the first one with all of its scene's art
    private void NoteStartUp()
    {
        if (FirstFrameMs < 0)
        {
            FirstFrameMs = _started.Elapsed.TotalMilliseconds;
            StartTrace.Mark("first frame shown");
        }
        if (FirstCompleteMs < 0 && !_runtime.ArtPending)
        {
            FirstCompleteMs = _started.Elapsed.TotalMilliseconds;
            StartTrace.Mark("first frame with all its art");
        }
    }

    // nothing is kept per frame unless asked for
    private FrameStats? MakeStats()
    {
        bool allocTrace = DeveloperTrace.Alloc;
        if (!_o.FrameStats && !allocTrace) return null;
        var stats = new FrameStats();
        if (allocTrace)
        {
            // a developer's tool: every steady-state frame that allocates, and which step of it did
            stats.AllocationTrace = Console.Error;
            _runtime.AllocationProbe = (what, bytes) =>
            {
                if (stats.Steady) Console.Error.WriteLine($"seamwright:   {what}: {bytes} bytes");
            };
        }
        return stats;
    }
}
