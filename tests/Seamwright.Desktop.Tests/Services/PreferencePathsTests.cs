using System.Runtime.InteropServices;
using Seamwright.Desktop.Services;

namespace Seamwright.Desktop.Tests.Services;

public sealed class PreferencePathsTests
{
    [Theory]
    [InlineData("Linux", "/srv/data", "/home/kim", null, "/srv/data/seamwright/prefs.json")]
    [InlineData("Linux", "/srv/data/", "/home/kim", null, "/srv/data/seamwright/prefs.json")]
    [InlineData("Linux", null, "/home/kim", null, "/home/kim/.local/share/seamwright/prefs.json")]
    [InlineData("Linux", "", "/home/kim", null, "/home/kim/.local/share/seamwright/prefs.json")]
    [InlineData("Linux", "relative/data", "/home/kim", null, "/home/kim/.local/share/seamwright/prefs.json")]
    [InlineData("OSX", "/srv/data", "/Users/kim", null, "/Users/kim/Library/Application Support/Seamwright/prefs.json")]
    [InlineData("Windows", null, null, @"C:\Users\kim\AppData\Roaming", @"C:\Users\kim\AppData\Roaming\Seamwright\prefs.json")]
    public void Default_path_follows_each_platforms_convention(string os, string? xdgDataHome, string? home, string? appData, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home, ["APPDATA"] = appData,
        };
        OSPlatform platform = os switch
        {
            "Linux" => OSPlatform.Linux,
            "OSX" => OSPlatform.OSX,
            _ => OSPlatform.Windows,
        };

        Assert.Equal(expected, PreferencePaths.Default(platform, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_missing_home_is_an_error_not_a_path_in_the_working_folder()
    {
        Assert.Throws<InvalidOperationException>(() => PreferencePaths.Default(OSPlatform.Linux, _ => null));
    }
}
