using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Seamwright.Desktop.Host;
using Seamwright.Desktop.Tests.Rendering;
using Seamwright.Desktop.Window;

namespace Seamwright.Desktop.Tests.Host;

/// <summary>The window's desktop habits under Xvfb: the fullscreen keys, and a window that opens as it was left.</summary>
[Collection("raylib window")]
public class DesktopHabitTests
{
    private const uint XkF11 = 0xFFC8, XkReturn = 0xFF0D, XkAltL = 0xFFE9;

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));

    private static WindowFrame Frames(GameWindow window, int count)
    {
        WindowFrame frame = default;
        for (int i = 0; i < count; i++)
        {
            frame = window.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            window.EndFrame();
        }
        return frame;
    }

    [DisplayFact]
    public void F11_and_alt_enter_toggle_fullscreen_and_back_to_the_same_window()
    {
        using var window = GameWindow.Open(new WindowOptions { Width = 800, Height = 450 });
        var frame = Frames(window, 5);
        Assert.False(window.IsFullscreen);
        Assert.Equal((800, 450), (frame.Width, frame.Height));
        var windowed = window.Placement;

        var keys = new FakeKeys();
        foreach (var press in new Action[] { () => keys.Tap(window, XkF11), () => keys.Tap(window, XkReturn, holding: XkAltL) })
        {
            press();
            frame = Frames(window, 10);
            Assert.True(window.IsFullscreen);
            Assert.Equal((Raylib.GetMonitorWidth(0), Raylib.GetMonitorHeight(0)), (frame.Width, frame.Height));
            // what is remembered while fullscreen is the window to come back to
            Assert.Equal(windowed with { Fullscreen = true }, window.Placement);

            press();
            frame = Frames(window, 10);
            Assert.False(window.IsFullscreen);
            Assert.Equal((800, 450), (frame.Width, frame.Height));
            Assert.Equal(windowed, window.Placement);
        }
    }

    [DisplayFact]
    public void A_window_moved_and_resized_is_what_the_next_start_opens()
    {
        var file = Path.Combine(TempDir(), "window.json");
        using (var window = GameWindow.Open(new WindowOptions { Width = 800, Height = 450 }))
        {
            Frames(window, 3);
            // as the desktop does when the player drags the window about
            Raylib.SetWindowPosition(150, 90);
            Raylib.SetWindowSize(1000, 600);
            Frames(window, 5);
            Assert.True(WindowSettingsFile.Save(file, window.Placement));
        }

        var kept = WindowSettingsFile.Load(file);
        Assert.Equal(new WindowPlacement(150, 90, 1000, 600, false), kept);
        using (var window = GameWindow.Open(new WindowOptions { Width = kept!.Value.Width, Height = kept.Value.Height, X = kept.Value.X, Y = kept.Value.Y }))
        {
            Frames(window, 3);
            Assert.Equal(new System.Numerics.Vector2(150, 90), Raylib.GetWindowPosition());
            Assert.Equal((1000, 600), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
    }

    [DisplayFact]
    public void The_game_opens_as_its_settings_file_says_and_keeps_it_so()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "window.json");
        // fullscreen fills whatever screen the display has (xvfb-run's own default is 1280×1024)
        var screen = new FakeKeys(pointAtWindow: false).ScreenSize();
        foreach (var (kept, shotSize) in new[]
        {
            (new WindowPlacement(120, 60, 900, 500, false), (900, 500)),
            (new WindowPlacement(120, 60, 900, 500, true), screen),
        })
        {
            Assert.True(WindowSettingsFile.Save(file, kept));
            var shot = Path.Combine(dir, "shot.png");
            int code = GameHost.Run(new[] { "--gallery", "--exit-after-frames", "10", "--window-settings", file, "--screenshot", shot, "--prefs-file", Path.Combine(dir, "prefs.json") });
            Assert.Equal(0, code);
            var png = File.ReadAllBytes(shot);
            Assert.Equal(shotSize, (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4))));
            Assert.Equal(kept, WindowSettingsFile.Load(file));
        }
    }

    [DisplayFact]
    public void Closing_the_window_ends_the_run_at_once_with_everything_saved()
    {
        var dir = TempDir();
        var prefs = Path.Combine(dir, "prefs.json");
        var settings = Path.Combine(dir, "window.json");
        Assert.True(WindowSettingsFile.Save(settings, new WindowPlacement(200, 100, 800, 450, false)));
        // the desktop's close button, pressed once the window is up (seen through the desktop's own connection: raylib
        // belongs to the game's thread)
        var closer = Task.Run(() =>
        {
            var x = new FakeKeys(pointAtWindow: false);
            x.WaitForWindowNamed("Seamwright");
            Thread.Sleep(500);
            x.CloseWindowNamed("Seamwright");
        });
        var started = System.Diagnostics.Stopwatch.StartNew();
        int code = GameHost.Run(new[] { "--exit-after", "120", "--pref", "Coins=77", "--prefs-file", prefs, "--window-settings", settings });
        closer.GetAwaiter().GetResult();
        Assert.Equal(0, code);
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(60), $"the run went on for {started.Elapsed} after the close");
        Assert.Contains("\"Coins\": 77", File.ReadAllText(prefs));
        Assert.Equal(new WindowPlacement(200, 100, 800, 450, false), WindowSettingsFile.Load(settings));
    }

    [DisplayFact]
    public void The_game_holds_still_while_the_window_has_lost_the_focus_and_goes_on_when_it_is_back()
    {
        var dir = TempDir();
        var inspect = Path.Combine(dir, "inspect.json");
        var open = new System.Diagnostics.Stopwatch();
        var desktop = Task.Run(() =>
        {
            var x = new FakeKeys(pointAtWindow: false);
            x.WaitForWindowNamed("Seamwright");
            open.Start();
            try
            {
                Thread.Sleep(3000);
                x.FocusWindowNamed(null);           // the player switches to another program
                Thread.Sleep(3000);
                x.FocusWindowNamed("Seamwright");   // and comes back
                Thread.Sleep(1000);
            }
            finally
            {
                // closed whatever went wrong above, since this run has no other end
                x.CloseWindowNamed("Seamwright");
                open.Stop();
            }
        });
        int code = GameHost.Run(new[] { "--scene", "1.MainScene", "--prefs-file", Path.Combine(dir, "prefs.json"), "--window-settings", Path.Combine(dir, "window.json"), "--inspect", inspect });
        desktop.GetAwaiter().GetResult();
        Assert.Equal(0, code);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(inspect));
        double gameTime = doc.RootElement.GetProperty("time").GetDouble();
        double shown = open.Elapsed.TotalSeconds;
        // about 7 s with the window open (the first of them spent loading), of which the 3 s away must not count
        Assert.True(gameTime < shown - 2.0, $"game time {gameTime:0.00} s over {shown:0.00} s: it did not hold still while away");
        Assert.True(gameTime > 1.0, $"game time {gameTime:0.00} s over {shown:0.00} s: it did not run while focused");
    }

    /// <summary>Key presses sent to the focused window through the X server's test extension, as a keyboard would.</summary>
    private sealed class FakeKeys
    {
        // One connection for the whole test process, never closed: a connection closed before a window opens lets
        // the next one reuse its address, and Mesa's GLX then mixes the two up (a crash, now and then, in the next
        // window's first frames).
        private static readonly Lazy<IntPtr> s_display = new(() => XOpenDisplay(null));
        private readonly IntPtr _display = s_display.Value;

        public FakeKeys(bool pointAtWindow = true)
        {
            Assert.NotEqual(IntPtr.Zero, _display);
            if (!pointAtWindow) return;
            // no window manager under Xvfb: the keys go to the window under the pointer
            var at = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(_display, -1, (int)at.X + Raylib.GetScreenWidth() / 2, (int)at.Y + Raylib.GetScreenHeight() / 2, 0);
            XSync(_display, false);
        }

        /// <summary>Presses and lets go of <paramref name="key"/> (with <paramref name="holding"/> held down over it), a few frames each.</summary>
        public void Tap(GameWindow window, uint key, uint holding = 0)
        {
            if (holding != 0) Send(window, holding, true);
            Send(window, key, true);
            Send(window, key, false);
            if (holding != 0) Send(window, holding, false);
        }

        private void Send(GameWindow window, uint keysym, bool down)
        {
            Assert.NotEqual(0, XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down, 0));
            XSync(_display, false);
            Thread.Sleep(20);
            Frames(window, 2);
        }

        /// <summary>The size in pixels of the display's default screen.</summary>
        public (int Width, int Height) ScreenSize()
        {
            int screen = XDefaultScreen(_display);
            return (XDisplayWidth(_display, screen), XDisplayHeight(_display, screen));
        }

        /// <summary>Gives the keyboard focus to the top-level window titled <paramref name="title"/>, or to the desktop itself when null.</summary>
        public void FocusWindowNamed(string? title)
        {
            IntPtr target = title == null ? XDefaultRootWindow(_display) : WindowNamed(title);
            XSetInputFocus(_display, target, 2, 0);
            XSync(_display, false);
        }

        /// <summary>Asks the top-level window titled <paramref name="title"/> to close, as a window manager's close button does.</summary>
        public void CloseWindowNamed(string title)
        {
            IntPtr target = WindowNamed(title);
            var message = new XClientMessageEvent
            {
                type = 33, // ClientMessage
                display = _display,
                window = target,
                message_type = XInternAtom(_display, "WM_PROTOCOLS", false),
                format = 32,
            };
            message.l0 = XInternAtom(_display, "WM_DELETE_WINDOW", false);
            Assert.NotEqual(0, XSendEvent(_display, target, false, 0, ref message));
            XSync(_display, false);
        }

        /// <summary>Waits for a top-level window titled <paramref name="title"/> to be there (at most a minute).</summary>
        public void WaitForWindowNamed(string title)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (FindWindowNamed(title) == IntPtr.Zero)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), $"no window titled {title} came up");
                Thread.Sleep(50);
            }
        }

        private IntPtr WindowNamed(string title)
        {
            IntPtr target = FindWindowNamed(title);
            Assert.NotEqual(IntPtr.Zero, target);
            return target;
        }

        private IntPtr FindWindowNamed(string title)
        {
            IntPtr root = XDefaultRootWindow(_display);
            Assert.NotEqual(0, XQueryTree(_display, root, out _, out _, out IntPtr children, out uint count));
            IntPtr target = IntPtr.Zero;
            for (int i = 0; i < count && target == IntPtr.Zero; i++)
            {
                IntPtr w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(_display, w, out IntPtr name) != 0 && name != IntPtr.Zero)
                {
                    if (Marshal.PtrToStringUTF8(name) == title) target = w;
                    XFree(name);
                }
            }
            if (children != IntPtr.Zero) XFree(children);
            return target;
        }

        // XClientMessageEvent padded to the size of an XEvent (24 longs)
        [StructLayout(LayoutKind.Sequential)]
        private struct XClientMessageEvent
        {
            public int type;
            public nuint serial;
            public int send_event;
            public IntPtr display;
            public IntPtr window;
            public IntPtr message_type;
            public int format;
            public IntPtr l0, l1, l2, l3, l4;
            public IntPtr pad0, pad1, pad2, pad3, pad4, pad5, pad6, pad7, pad8, pad9, pad10, pad11, pad12;
        }

        [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, nuint time);
        [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
        [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);
        [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
        [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, nint mask, ref XClientMessageEvent e);

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, nuint delay);
    }
}
