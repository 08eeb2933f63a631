using System.Runtime.InteropServices;
using Seamwright.Desktop.Window;

namespace Seamwright.Desktop.Tests.Services;

public class WindowSettingsFileTests
{
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"), "cfg", "window.json");

    [Fact]
    public void A_saved_placement_reads_back_and_a_save_replaces_the_file_whole()
    {
        var file = TempFile();
        Assert.Null(WindowSettingsFile.Load(file));
        var first = new WindowPlacement(-1200, 40, 1600, 900, true);
        Assert.True(WindowSettingsFile.Save(file, first));
        Assert.Equal(first, WindowSettingsFile.Load(file));
        var second = new WindowPlacement(10, 20, 640, 360, false);
        Assert.True(WindowSettingsFile.Save(file, second));
        Assert.Equal(second, WindowSettingsFile.Load(file));
        Assert.Equal(new[] { "window.json" }, Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800")]
    [InlineData("[1, 2, 800, 600]")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": \"800\", \"height\": 600}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 600}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800, \"height\": 99999}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800, \"height\": 600, \"fullscreen\": 1}")]
    public void A_broken_or_unlikely_file_means_the_default_window(string text)
    {
        var file = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Assert.Null(WindowSettingsFile.Load(file));
    }

    [Fact]
    public async Task A_fifo_or_a_device_at_the_settings_path_means_the_default_window_without_waiting()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(fifo)!);
        SpecialFiles.MakeFifo(fifo);
        var device = Path.Combine(Path.GetDirectoryName(fifo)!, "zero.json");
        File.CreateSymbolicLink(device, "/dev/zero");
        // reading either the ordinary way would wait for a writer, or for ever
        var load = Task.Run(() => (WindowSettingsFile.Load(fifo), WindowSettingsFile.Load(device)));
        var (fromFifo, fromDevice) = await load.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Null(fromFifo);
        Assert.Null(fromDevice);
    }

    [Fact]
    public void A_save_where_no_folder_can_be_made_says_so_and_leaves_nothing()
    {
        var blocker = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the folder would go");
        Assert.False(WindowSettingsFile.Save(Path.Combine(blocker, "window.json"), new WindowPlacement(0, 0, 800, 600, false)));
    }

    [Theory]
    [InlineData("/home/kid", null, "/home/kid/.config/seamwright/window.json")]
    [InlineData("/home/kid/", "", "/home/kid/.config/seamwright/window.json")]
    [InlineData("/home/kid", "/xdg/config", "/xdg/config/seamwright/window.json")]
    [InlineData("/home/kid", "relative/config", "/home/kid/.config/seamwright/window.json")]
    public void On_linux_the_file_lives_in_the_xdg_config_folder(string home, string? configHome, string expected)
    {
        string? Env(string name) => name switch { "HOME" => home, "XDG_CONFIG_HOME" => configHome, _ => null };
        Assert.Equal(expected, WindowSettingsFile.DefaultPath(OSPlatform.Linux, Env));
    }

    [Fact]
    public void Without_a_home_folder_there_is_no_settings_file()
    {
        Assert.Throws<InvalidOperationException>(() => WindowSettingsFile.DefaultPath(OSPlatform.Linux, _ => null));
    }
}
