using System.Runtime.InteropServices;
using Raylib_cs;
using Seamwright.Desktop.Tests.Rendering;
using Seamwright.Desktop.Window;

namespace Seamwright.Desktop.Tests.Host;

[Collection("raylib window")]
public sealed partial class WindowOpenFailureTests
{
    // the display GLFW connects to is read from the process's own environment, which .NET's setter leaves alone
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [DisplayFact]
    public void A_display_that_cannot_be_reached_is_refused_with_the_reason_and_the_next_window_opens()
    {
        Assert.True(OperatingSystem.IsLinux(), "this test changes the X display");
        string display = Environment.GetEnvironmentVariable("DISPLAY")!;
        // a window first: the failed start then finds the GL of a window already closed, as a second start would
        using (GameWindow.Open(new WindowOptions { Width = 320, Height = 180 })) { }
        try
        {
            SetEnv("DISPLAY", ":9999", 1);
            var refused = Assert.Throws<InvalidOperationException>(() => GameWindow.Open(new WindowOptions { Width = 320, Height = 180 }));
            Assert.Contains("GLFW: Failed to initialize GLFW", refused.Message);
            Assert.False(GameWindow.IsOpen);
        }
        finally
        {
            SetEnv("DISPLAY", display, 1);
        }

        using var window = GameWindow.Open(new WindowOptions { Width = 320, Height = 180 });
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Red);
        Raylib.EndDrawing();
        var frame = Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal(Raylib_cs.Color.Red, Raylib.GetImageColor(frame, 10, 10));
        }
        finally
        {
            Raylib.UnloadImage(frame);
        }
    }
}
