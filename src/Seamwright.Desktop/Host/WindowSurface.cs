using Seamwright.Art;
using Seamwright.Desktop.Audio;
using Seamwright.Desktop.CommandLine;
using Seamwright.Desktop.Rendering;
using Seamwright.Desktop.Window;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Host;

/// <summary>The game in a raylib window: input and size from the window, drawing through raylib, sound through raylib audio.</summary>
internal sealed class WindowSurface : IHostSurface
{
    private readonly GameWindow _window;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio _audio;
    private WindowFrame _frame;
    private readonly string? _settingsPath;
    private FocusPause? _focusPause;
    private readonly bool _pauseWhenAway;

    /// <summary>Opens the window, then waits for the art and sounds (made meanwhile on other threads) to draw and play them.</summary>
    public WindowSurface(Options o, Task<AssetCatalog> catalogReady, Task<PreparedFonts> fontsReady, ILog log, string assetsRoot)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("there is no display to open the window on (use --headless, or run under Xvfb)");
        // the window opens as it was left, unless the command line says how; a run told how leaves the kept one alone
        bool told = o.WindowWidth != null || o.Fullscreen;
        _settingsPath = o.WindowSettings ?? (told ? null : WindowSettingsFile.DefaultPath());
        var kept = told || _settingsPath == null ? null : WindowSettingsFile.Load(_settingsPath);
        _window = GameWindow.Open(new WindowOptions
        {
            Width = o.WindowWidth ?? kept?.Width ?? 1280,
            Height = o.WindowHeight ?? kept?.Height ?? 720,
            X = kept?.X,
            Y = kept?.Y,
            Fullscreen = o.Fullscreen || kept?.Fullscreen == true,
            IconPath = WindowOptions.IconPathIn(assetsRoot),
        });
        StartTrace.Mark("window open");
        // a scripted run, or one told when to end, plays on whatever the desktop's focus does
        _pauseWhenAway = !o.Autoplay && o.InputScript == null && o.ExitAfterFrames == null && o.ExitAfterSeconds == null;
        try
        {
            var catalog = catalogReady.GetAwaiter().GetResult();
            StartTrace.Mark("art and sounds in");
            // rasters are kept between runs in the platform's cache folder, when there is one
            var cache = RasterCache.DefaultFolder() is { } folder ? new RasterCache(folder, diagnostic: log.Write) : null;
            var fonts = fontsReady.GetAwaiter().GetResult();
            StartTrace.Mark("fonts in");
            _renderer = new RaylibRenderer(catalog.Art, Path.Combine(assetsRoot, "fonts"), log.Write, cache, fonts);
            StartTrace.Mark("renderer made");
            _audio = new RaylibAudio(log);
            _audio.Preload(catalog.ClipNames.Select(n => catalog.FindClip(n)!));
            StartTrace.Mark("audio ready");
            _frame = _window.BeginFrame();
        }
        catch
        {
            // nothing is left open behind a failed start: the window and the audio device are the process's only ones
            _audio?.Dispose();
            _renderer?.Dispose();
            // fonts the renderer did not take over are freed (a finished task only: a failing window waits for nothing)
            if (fontsReady.IsCompletedSuccessfully) fontsReady.Result.Dispose();
            _window.Dispose();
            throw;
        }
        Width = _frame.Width;
        Height = _frame.Height;
    }

    public int Width { get; }
    public int Height { get; }
    public IRenderer Renderer => _renderer;
    public IAudio Audio => _audio;

    public bool Poll(Runtime runtime)
    {
        // closing the window ends the run as the exit pop-up's Yes does: this frame is the last, then all is saved
        if (_frame.CloseRequested) runtime.Services.Application.Quit();
        if (_pauseWhenAway)
        {
            _focusPause ??= new FocusPause(runtime.Time, muted => _audio.Muted = muted);
            _focusPause.Update(_frame.Focused, _frame.Minimized);
        }
        runtime.Resize(_frame.Width, _frame.Height);
        runtime.Input.FeedState(_frame.LeftButtonDown, _frame.MousePosition, _frame.EscapeDown);
        runtime.Input.FeedKeys(_frame.KeysHeld, _frame.PadsHeld, _frame.Stick);
        return true;
    }

    public void BeginFrame() { }

    public void AfterWork(Runtime runtime)
    {
        _window.SetHandCursor(runtime.Ui.PointerOverButton);
        // a script's F11 does what the key does in the window
        if (runtime.Input.KeyPressed(Engine.Input.Key.F11)) _window.ToggleFullscreen();
        // where keys or a pad took the pointer, the system's cursor goes too, so the child sees it
        if (runtime.Keys.Moving || runtime.Input.Stick != System.Numerics.Vector2.Zero) _window.MoveCursor(runtime.Input.PointerPosition);
    }

    public void Present() => _window.EndFrame();

    public void WaitForNextFrame()
    {
        _window.WaitForNextFrame();
        _frame = _window.BeginFrame();
    }

    public bool TakeScreenshot(string path)
    {
        try
        {
            _window.TakeScreenshot(path);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_settingsPath != null) WindowSettingsFile.Save(_settingsPath, _window.Placement);
        _audio.Dispose();
        _renderer.Dispose();
        _window.Dispose();
    }
}
