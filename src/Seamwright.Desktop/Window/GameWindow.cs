using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Seamwright.Art;
using Seamwright.Desktop.Rendering;

namespace Seamwright.Desktop.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>Client width in pixels.</summary>
    public int Width { get; init; } = 1280;
    /// <summary>Client height in pixels.</summary>
    public int Height { get; init; } = 720;
    /// <summary>Starts covering the whole monitor (borderless, so the display mode is left alone).</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Where the window's top left goes, in desktop units; left to the desktop when null or off every monitor.</summary>
    public int? X { get; init; }
    /// <inheritdoc cref="X"/>
    public int? Y { get; init; }
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Seamwright";
    /// <summary>SVG drawn as the window icon; no icon when null or missing.</summary>
    public string? IconPath { get; init; }

    /// <summary>The icon's place under an assets folder.</summary>
    public static string IconPathIn(string assetsRoot) => Path.Combine(assetsRoot, "art", "app", "icon.svg");
}

/// <summary>What the window reports at the start of a frame.</summary>
public readonly record struct WindowFrame(
    int Width,
    int Height,
    bool Resized,
    Vector2 MousePosition,
    bool LeftButtonDown,
    bool EscapeDown,
    bool CloseRequested,
    bool Focused,
    bool Minimized,
    int KeysHeld = 0,
    int PadsHeld = 0,
    Vector2 Stick = default);

/// <summary>
/// The raylib window. A frame is <see cref="BeginFrame"/>, then the renderer's drawing, then <see cref="EndFrame"/>,
/// which presents (swaps), then <see cref="WaitForNextFrame"/>. The time from the first to the second is the frame's
/// work; with the swap it is the whole frame; the wait that keeps 60 frames a second comes after it, timed here rather
/// than inside raylib so that the swap can be measured apart from it.
/// Input is polled by raylib while presenting, so a frame sees the events up to the end of the previous one.
/// No multisampling: it costs a third of a 1080p frame on software GL, and the transparent texel round every raster
/// already smooths the edges of turned sprites.
/// One window per process, on the thread that opened it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private const int IconSize = 256;
    private static readonly Queue<string> s_problems = new();
    // raylib has one window per process and is not thread-safe: a second window, or a call from another thread,
    // corrupts its state and that of GLX beneath it, and the process crashes later somewhere else
    private static int s_open;

    private readonly int _thread = Environment.CurrentManagedThreadId;

    private static readonly long s_framePeriod = Stopwatch.Frequency / 60;
    private long _frameStart;
    private long _nextFrameDue;
    private bool _inFrame;
    private bool _handCursor;
    private bool _closed;
    private Image _kept;
    private bool _hasKept;
    private WindowPlacement _windowed;
    private Task<RgbaImage?>? _icon;

    private GameWindow() { }

    /// <summary>The time from the last <see cref="BeginFrame"/> to its <see cref="EndFrame"/>, before presenting.</summary>
    public TimeSpan LastWorkTime { get; private set; }

    /// <summary>
    /// When true, each <see cref="EndFrame"/> copies the finished frame (after the work timer stops, before presenting),
    /// so that <see cref="TakeScreenshot"/> still has it after the last frame. It costs a read of the screen per frame.
    /// </summary>
    public bool KeepLastFrame { get; set; }

    /// <summary>True while the window covers its monitor.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window as it was last seen windowed (fullscreen and minimised frames leave it), and whether it is fullscreen now: what the next start opens at.</summary>
    public WindowPlacement Placement => _windowed with { Fullscreen = IsFullscreen };

    /// <summary>Frames presented so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while a window is open in this process.</summary>
    public static bool IsOpen => Volatile.Read(ref s_open) != 0;

    /// <summary>
    /// Opens the window; throws with raylib's last complaints when no window or GL context can be had, and refuses
    /// while another window is open in the process. The window belongs to the calling thread.
    /// </summary>
    public static GameWindow Open(WindowOptions options)
    {
        if (Interlocked.CompareExchange(ref s_open, 1, 0) != 0)
            throw new InvalidOperationException("the window could not be opened: a window is already open in this process");
        try
        {
            return OpenFirst(options);
        }
        catch
        {
            Volatile.Write(ref s_open, 0);
            throw;
        }
    }

    private const int OpenAttempts = 3;

    private static GameWindow OpenFirst(WindowOptions options)
    {
        if (OperatingSystem.IsLinux() && DisplayProblem() is { } problem)
            throw new InvalidOperationException($"the window could not be opened: {problem}");
        lock (s_problems) s_problems.Clear();
        // the icon is drawn on another thread and set at the first frame that finds it drawn: the first picture drawn
        // also readies the picture drawing code, which no frame waits for (a warm start draws its art from the cache)
        var icon = options.IconPath is { } iconPath ? Task.Run(() => RasterizeIcon(iconPath)) : null;
        SilenceRaylib();
        // The renderer draws at the framebuffer's real pixels (GetRenderWidth). On Windows (per-monitor DPI aware through
        // GLFW) and X11 the framebuffer already has them; a Mac's needs asking for, or Retina screens get it upscaled.
        // Elsewhere the high-DPI flag would also scale raylib's drawing by the monitor's scale, on top of ours.
        // no multisampling: the art's transparent borders already smooth its edges, and software GL pays 4x for it
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        // GLX under Xvfb now and then fails to make a context with nothing wrong: a few tries before giving up
        for (int attempt = 1; ; attempt++)
        {
            GlStandIn.Install();
            Host.StartTrace.Mark("window opening");
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
            Host.StartTrace.Mark("InitWindow returned");
            if (Raylib.IsWindowReady()) break;
            string why = TakeProblems();
            // what GLFW did make (a window without a context, its connection) goes before the next try
            Raylib.CloseWindow();
            if (attempt == OpenAttempts) throw new InvalidOperationException($"the window could not be opened: {why}");
            Console.Error.WriteLine($"seamwright: the window did not open ({why}); trying again");
            Thread.Sleep(100 * attempt);
        }
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // the frame rate is kept by WaitForNextFrame
        Raylib.SetTargetFPS(0);
        // no smaller than the command line allows, where a level can still be played
        Raylib.SetWindowMinSize(CommandLine.OptionParser.MinWindowSide, CommandLine.OptionParser.MinWindowSide);
        var window = new GameWindow();
        try
        {
            window._icon = icon;
            if (options.X is int x && options.Y is int y && OnSomeMonitor(x, y, options.Width, options.Height))
            {
                Raylib.SetWindowPosition(x, y);
                Raylib.PollInputEvents();
            }
            window.NoteWindowed();
            if (options.Fullscreen) window.ToggleFullscreen();
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Covers the monitor (borderless, so the display mode is left alone), or goes back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        CheckThread();
        if (!IsFullscreen) NoteWindowed();
        Raylib.ToggleBorderlessWindowed();
        // The new size arrives as a window event; take it now so the next frame already has it.
        Raylib.PollInputEvents();
    }

    // a saved place is used only if a good part of the title bar would be on a monitor that is there now
    private static bool OnSomeMonitor(int x, int y, int width, int height)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            int left = Math.Max(x, (int)at.X), right = Math.Min(x + Math.Min(width, 200), (int)at.X + mw);
            if (right - left >= 64 && y >= (int)at.Y && y < (int)at.Y + mh - 32) return true;
        }
        return false;
    }

    private void NoteWindowed()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static RgbaImage? RasterizeIcon(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return SvgRasterizer.RasterizeToFit(path, IconSize, IconSize);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return null;
        }
    }

    private static unsafe void SetIcon(RgbaImage icon)
    {
        fixed (byte* p = icon.Pixels)
        {
            // raylib copies the pixels, so the pinned buffer only has to live through the call.
            Raylib.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Starts a frame's work timer and reports the window's state.</summary>
    public WindowFrame BeginFrame()
    {
        CheckThread();
        _frameStart = Stopwatch.GetTimestamp();
        _inFrame = true;
        if (_icon is { IsCompleted: true } icon)
        {
            _icon = null;
            if (icon.IsCompletedSuccessfully && icon.Result is { } picture) SetIcon(picture);
        }
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        NoteWindowed();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // Mouse coordinates come in window units; where those differ from framebuffer pixels (HiDPI), scale them.
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        if (sw > 0 && sh > 0 && (sw != w || sh != h)) mouse *= new Vector2(w / (float)sw, h / (float)sh);
        int keys = PadMapping.Keys(Raylib.IsKeyDown(KeyboardKey.Tab), Raylib.IsKeyDown(KeyboardKey.Space),
            !alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)));
        int pads = 0;
        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            pads = PadMapping.Buttons(b => Raylib.IsGamepadButtonDown(0, b));
            stick = PadMapping.Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        return new WindowFrame(w, h, Raylib.IsWindowResized(), mouse,
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsKeyDown(KeyboardKey.Escape), Raylib.WindowShouldClose(),
            Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), keys, pads, stick);
    }

    /// <summary>Puts the system's cursor at a point in framebuffer pixels, where keys or a pad have taken the pointer.</summary>
    public void MoveCursor(Vector2 pixels)
    {
        CheckThread();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (sw != w || sh != h)) pixels *= new Vector2(sw / (float)w, sh / (float)h);
        Raylib.SetMousePosition((int)pixels.X, (int)pixels.Y);
    }

    /// <summary>Stops the work timer and presents the frame (the swap, and the input polled with it).</summary>
    public void EndFrame()
    {
        CheckThread();
        LastWorkTime = Stopwatch.GetElapsedTime(_frameStart);
        _inFrame = false;
        if (KeepLastFrame)
        {
            Rlgl.DrawRenderBatchActive();
            if (_hasKept) Raylib.UnloadImage(_kept);
            _kept = Raylib.LoadImageFromScreen();
            _hasKept = true;
        }
        Raylib.EndDrawing();
        FrameCount++;
    }

    /// <summary>Sleeps until a sixtieth of a second after the last frame became due; a late frame is not made up for.</summary>
    public void WaitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _nextFrameDue = _nextFrameDue == 0 || now - _nextFrameDue > s_framePeriod ? now + s_framePeriod : _nextFrameDue + s_framePeriod;
        while (true)
        {
            long left = _nextFrameDue - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            // the scheduler may oversleep by a millisecond or so: the last stretch is waited for in short steps
            if (ms > 2) Thread.Sleep(TimeSpan.FromMilliseconds(ms - 1.5));
            else Thread.Yield();
        }
    }

    /// <summary>Shows the pointing-hand cursor (over something that can be pressed) or the default one.</summary>
    public void SetHandCursor(bool hand)
    {
        CheckThread();
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>
    /// Writes a frame as a PNG at exactly <paramref name="path"/> (raylib's own screenshot function would put it under
    /// the working directory). Called between drawing and <see cref="EndFrame"/>, it writes what has been drawn so far;
    /// called after a frame was presented, it writes the copy kept by <see cref="KeepLastFrame"/>, since a presented
    /// frame can no longer be read back.
    /// </summary>
    public void TakeScreenshot(string path)
    {
        CheckThread();
        if (!_inFrame && !_hasKept)
            throw new InvalidOperationException("no frame to write: take the screenshot before EndFrame, or set KeepLastFrame");
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!_inFrame)
        {
            WritePng(_kept, full);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            WritePng(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Encoded in memory and written here, so the file is PNG whatever the name's extension says.
    private static unsafe void WritePng(Image image, string path)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0) throw new IOException($"the screenshot could not be encoded for {path}");
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("the window is used from a thread other than the one that opened it");
        if (_closed) throw new ObjectDisposedException(nameof(GameWindow));
    }

    /// <summary>Closes the window, on the thread that opened it; another window may then be opened.</summary>
    public void Dispose()
    {
        if (_closed) return;
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("the window is closed from a thread other than the one that opened it");
        _closed = true;
        if (_hasKept) Raylib.UnloadImage(_kept);
        _hasKept = false;
        // raylib keeps its fullscreen flag past CloseWindow, and a later window in this process would start believing it
        if (IsFullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.CloseWindow();
        Volatile.Write(ref s_open, 0);
    }

    // No display named at all is said in plain words before GLFW tries. Only the environment is looked at: opening and
    // closing an X connection of our own before GLFW's makes GLX lose its context now and then.
    private static string? DisplayProblem()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "DISPLAY is not set";
    }

    // raylib's complaints since the last call; when GLFW gave up, only what it and the platform said (what raylib's
    // drawing then says of its stand-ins tells nothing)
    private static string TakeProblems()
    {
        lock (s_problems)
        {
            var platform = s_problems.Where(p => p.StartsWith("GLFW", StringComparison.Ordinal) || p.StartsWith("PLATFORM", StringComparison.Ordinal)).ToList();
            string why = platform.Count > 0 ? string.Join("; ", platform) : s_problems.Count > 0 ? string.Join("; ", s_problems) : "no reason given";
            s_problems.Clear();
            return why;
        }
    }

    private static unsafe void SilenceRaylib()
    {
        // raylib prints to stdout, which carries only the game's own lines; its warnings are kept to explain a failure.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        // only the format text: expanding the C va_list from managed code is not portable and can crash
        string line = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        lock (s_problems)
        {
            s_problems.Enqueue(line.Trim());
            while (s_problems.Count > 8) s_problems.Dequeue();
        }
    }
}
