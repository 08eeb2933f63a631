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

        using var keys = new FakeKeys();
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
        foreach (var (kept, shotSize) in new[]
        {
            (new WindowPlacement(120, 60, 900, 500, false), (900, 500)),
            (new WindowPlacement(120, 60, 900, 500, true), (1920, 1080)),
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

    /// <summary>Key presses sent to the focused window through the X server's test extension, as a keyboard would.</summary>
    private sealed class FakeKeys : IDisposable
    {
        private readonly IntPtr _display;

        public FakeKeys()
        {
            _display = XOpenDisplay(null);
            Assert.NotEqual(IntPtr.Zero, _display);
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

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, nuint delay);
    }
}
