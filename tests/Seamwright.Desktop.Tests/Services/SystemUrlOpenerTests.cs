using System.Diagnostics;
using Seamwright.Desktop.Services;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Desktop.Tests.Services;

public sealed class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:shop@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("store/app?id=1")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("http:/x")]
    [InlineData("http:x")]
    [InlineData("https://")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("https://store.example@evil.example/store/apps/details?id=x")]
    [InlineData("https://user:pass@store.example/")]
    [InlineData("https://@store.example/")]
    [InlineData("https://store.example%40evil.example/")]
    [InlineData("https://store.example/\u0085x")]
    [InlineData("https://store.example/\u009bx")]
    [InlineData("https://store.example/\u007fx")]
    [InlineData("https:///store/apps")]
    [InlineData("https://:443/")]
    public void Non_web_addresses_are_refused_without_starting_anything(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info => { started.Add(info); return true; });
        var recording = new RecordingUrlOpener();

        Assert.False(UrlRules.IsWebAddress(url));
        Assert.False(opener.Open(url));
        Assert.False(recording.Open(url));
        Assert.Empty(started);
        Assert.Empty(recording.Opened);
    }

    [Fact]
    public void Addresses_up_to_2000_characters_are_passed_on_and_longer_ones_refused()
    {
        const string start = "https://store.example/store/apps/details?id=";
        string longest = start + new string('a', UrlRules.MaxLength - start.Length);
        Assert.Equal(2000, longest.Length);
        Assert.True(UrlRules.IsWebAddress(longest));
        Assert.False(UrlRules.IsWebAddress(longest + "a"));
        // an '@' after the host is part of the path, not user information
        Assert.True(UrlRules.IsWebAddress("https://store.example/people/@shop?mail=a@b.example#@x"));
    }

    [Theory]
    [InlineData("https://example.com/app?id=com.fennaroo.seamwright", "https://example.com/app?id=com.fennaroo.seamwright")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("http://127.0.0.1:8080/promo/\"x\"", "http://127.0.0.1:8080/promo/%22x%22")]
    public void Web_addresses_go_to_the_system_opener_as_one_argument_without_a_shell(string url, string passed)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info => { started.Add(info); return true; });

        Assert.True(opener.Open(url));

        ProcessStartInfo info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(passed, info.ArgumentList[^1]);
        Assert.Empty(info.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
    }

    [Fact]
    public void An_opener_that_cannot_start_is_reported_as_false()
    {
        var opener = new SystemUrlOpener(_ => false);
        Assert.False(opener.Open("https://example.com/"));

        Assert.False(SystemUrlOpener.Launch(new ProcessStartInfo("seamwright-no-such-opener") { UseShellExecute = false }));
    }
}
