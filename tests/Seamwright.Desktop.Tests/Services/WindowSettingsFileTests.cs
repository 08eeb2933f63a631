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

    private static readonly WindowPlacement Placed = new(10, 20, 640, 360, false);

    // a file outside the settings' folder that links point at, and what the folder holds after
    private static (string File, string Elsewhere) Hostile(string kind, string at)
    {
        var file = TempFile();
        string folder = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(folder);
        string elsewhere = Path.Combine(Path.GetDirectoryName(folder)!, "someone-elses.txt");
        File.WriteAllText(elsewhere, "not the game's");
        string path = at == "temporary" ? file + ".tmp" : file;
        if (kind == "stale file") File.WriteAllText(path, "{\"x\": 1");
        else SpecialFiles.Place(kind, path, elsewhere);
        return (file, elsewhere);
    }

    private static bool SaveWithin10Seconds(string file)
    {
        var save = Task.Run(() => WindowSettingsFile.Save(file, Placed));
        Assert.True(save.Wait(TimeSpan.FromSeconds(10)), "saving the window settings hung");
        return save.Result;
    }

    private static string[] Entries(string file) => [.. Directory.GetFileSystemEntries(Path.GetDirectoryName(file)!).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    // The temporary is made new: a link there is removed (never written through), anything else is left and another name used.
    [Theory]
    [MemberData(nameof(SpecialFiles.NotTheGames), MemberType = typeof(SpecialFiles))]
    [InlineData("stale file")]
    public void Whatever_is_at_the_temporary_name_the_save_neither_writes_through_it_nor_waits_on_it(string kind)
    {
        var (file, elsewhere) = Hostile(kind, "temporary");
        string before = SpecialFiles.Fingerprint(file + ".tmp");

        Assert.True(SaveWithin10Seconds(file));

        Assert.Equal(Placed, WindowSettingsFile.Load(file));
        SpecialFiles.AssertUntouched(elsewhere, "not the game's");
        bool removable = kind is "stale file" || kind.Contains("link");
        Assert.Equal(removable ? "nothing" : before, SpecialFiles.Fingerprint(file + ".tmp"));
        Assert.Equal(removable ? ["window.json"] : ["window.json", "window.json.tmp"], Entries(file));
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.NotTheGames), MemberType = typeof(SpecialFiles))]
    public void What_the_game_did_not_write_at_the_settings_name_is_never_replaced(string kind)
    {
        var (file, elsewhere) = Hostile(kind, "settings");
        string before = SpecialFiles.Fingerprint(file);

        Assert.False(SaveWithin10Seconds(file));

        Assert.Equal(before, SpecialFiles.Fingerprint(file));
        SpecialFiles.AssertUntouched(elsewhere, "not the game's");
        Assert.Equal(["window.json"], Entries(file));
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
