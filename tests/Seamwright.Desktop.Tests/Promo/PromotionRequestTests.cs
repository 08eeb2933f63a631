/*
 * Plays the promotion scene in the game harness with the real network service and image decoder,
 * against a PromoTestServer that the test sets up first. Preview wires the services, points
 * PromoServer at that server and loads the scene. UntilOffered steps the game until the downloads
 * have ended, and the test then reads GameManager, the panel, the time scale and the log. The base
 * address and GameManager.Instance are static, so these tests share the "game statics" collection
 * and Dispose clears the address.
 */
using System.Text;
using Seamwright.Desktop.Host;
using Seamwright.Desktop.Services;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;

namespace Seamwright.Desktop.Tests.Promo;

/// <summary>The promotion's downloads and pop-up against a real HTTP server on the loopback address.</summary>
[Collection("game statics")]
public sealed class PromotionRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// server with the default answers and an empty Seen.
    /// </summary>
    private readonly PromoTestServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        PromoServer.BaseAddress = null;
    }

    private GameHarness Preview(bool offline = false)
    {
        var t = RuntimeServices.ForTests();
        var network = new SystemNetwork(offline);
        var services = new RuntimeServices
        {
            Preferences = t.Preferences, Log = t.Log, Random = t.Random, Network = network, UrlOpener = t.UrlOpener,
            Application = t.Application, Analytics = t.Analytics, Advertising = t.Advertising, Audio = t.Audio, Assets = t.Assets,
            ImageDecoder = new SkiaImageDecoder(),
        };
        // Set before the scene is loaded, since the addresses it requests begin with this one.
        PromoServer.BaseAddress = _server.BaseAddress;
        var h = new GameHarness(services, rt =>
        {
            GameSetup.RegisterScenes(rt);
            PromoSetup.RegisterScenes(rt);
        });
        h.Runtime.Resize(1920, 1080);
        // as in a fixed-step run: the answers enter in the frame after the scene asked for them
        network.Arrivals = h.Runtime.Arrivals;
        return h.Load(PromoPreviewScene.SceneName);
    }

    // the pop-up is offered once the downloads have ended: the answers enter in the frame after they were asked
    // for, and the picture, decoded meanwhile, in the frame after that, whatever the server's speed
    private static void UntilOffered(GameHarness h) => h.Until(() => Offered(h), 4 * GameHarness.Step, "the pop-up offered within a few frames");

    /// <summary>
    /// True also in the cases where the pop-up stays away, as they wait for it too: it tells that
    /// the decision has been made, not that something is visible.
    /// </summary>
    private static bool Offered(GameHarness h) => h.Find(PromoPreviewScene.SceneName).Require<PromoPreviewScene>().Offered;

    [Theory]
    [InlineData("on", true)]
    [InlineData("switch with a line break", false)]
    [InlineData("switch in capitals", false)]
    [InlineData("the game's own link", false)]
    [InlineData("empty link", false)]
    [InlineData("missing picture", false)]
    [InlineData("picture that is not an image", false)]
    [InlineData("picture over 4 MiB", false)]
    [InlineData("link over 64 KiB", false)]
    [InlineData("switch answers 500", false)]
    [InlineData("server stopped", false)]
    public void The_pop_up_shows_only_for_the_exact_switch_a_foreign_link_and_a_picture(string setup, bool shows)
    {
        // Marks the cases that must leave no texture behind. In the others only the link or the
        // switch stops the pop-up, and the picture may well have arrived.
        bool pictureFails = false;
        switch (setup)
        {
            case "switch with a line break": _server.Switch = "true\n"; break;
            case "switch in capitals": _server.Switch = "TRUE"; break;
            case "the game's own link": _server.Link = StoreLinks.OwnPage; break;
            case "empty link": _server.Link = ""; break;
            case "missing picture": _server.Fail(PromoTestServer.PicturePath, 404); pictureFails = true; break;
            case "picture that is not an image": _server.Picture = Encoding.UTF8.GetBytes("<html>sorry</html>"); pictureFails = true; break;
            case "picture over 4 MiB":
                // a readable picture with trailing bytes: only the size cap turns it away
                var png = PromoTestServer.Png(64, 36);
                // The zeros bring the total to MaxPictureBytes + 1, a single byte over the cap.
                _server.Picture = png.Concat(new byte[LoadImage.MaxPictureBytes + 1 - png.Length]).ToArray();
                pictureFails = true;
                break;
            // The address before the letters is 46 bytes long, so the link is 46 bytes over the
            // cap.
            case "link over 64 KiB": _server.Link = "https://play.google.com/store/apps/details?id=" + new string('a', LoadImage.MaxTextBytes); break;
            case "switch answers 500": _server.Fail(PromoTestServer.SwitchPath, 500); break;
            // Stopped before the scene is loaded, so none of the three requests gets an answer.
            case "server stopped": _server.Stop(); pictureFails = true; break;
        }

        var h = Preview();
        UntilOffered(h);
        // Two more seconds of game time, so that a pop-up that should stay away would have had
        // time to show itself.
        h.Seconds(2);
        var panel = h.Find("imageToDisplay");
        // A shown pop-up freezes the game at time scale 0 and stands at X 0; otherwise time runs
        // at 1 and the panel stays at its parked X.
        Assert.Equal(shows ? 0f : 1f, h.Runtime.Time.TimeScale);
        Assert.Equal(shows ? 0f : ShowImage.ParkedPosition.X, panel.LocalPosition.X, 3);
        if (shows)
        {
            var texture = GameManager.Instance.texture!;
            Assert.Equal((1120, 630), (texture.Width, texture.Height));
            // the pink of the served picture, as straight RGBA
            Assert.Equal(new byte[] { 0xff, 0x7a, 0xb6, 0xff }, texture.Pixels![..4]);
        }
        if (pictureFails) Assert.Null(GameManager.Instance.texture);
        if (setup == "link over 64 KiB") Assert.Null(GameManager.Instance.link);
        if (setup == "switch answers 500")
        {
            // The body of an error answer must not be kept as the switch's value; the status
            // reaches the log instead.
            Assert.Null(GameManager.Instance.boolyesno);
            Assert.Contains(h.Log, l => l.Contains("500", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_largest_picture_allowed_is_shown_scaled_to_the_pop_up_with_its_colours()
    {
        // Exactly at the side limit, so this picture must still be accepted.
        _server.Picture = PromoTestServer.Png(LoadImage.MaxPictureSide, LoadImage.MaxPictureSide);
        var h = Preview();
        UntilOffered(h);
        // The served picture is square, so the box's height of 630 limits both sides.
        var texture = GameManager.Instance.texture!;
        // fitted into the 1120 x 630 picture box of a 1920 x 1080 screen
        Assert.Equal((630, 630), (texture.Width, texture.Height));
        // Four bytes a pixel, 1,587,600 in all.
        Assert.Equal(630 * 630 * 4, texture.Pixels!.Length);
        Assert.Equal(new byte[] { 0xff, 0x7a, 0xb6, 0xff }, texture.Pixels[..4]);
        // The last pixel is checked as well as the first, to show that scaling filled the buffer
        // to its far corner.
        Assert.Equal(new byte[] { 0xff, 0x7a, 0xb6, 0xff }, texture.Pixels[^4..]);
    }

    [Fact]
    public void The_three_requests_are_plain_GETs_of_the_exact_paths_and_the_texts_are_logged()
    {
        var h = Preview();
        UntilOffered(h);
        var seen = _server.Seen.ToList();
        // Sorted, because the order in which the requests arrive is not part of the rule. Ordinal
        // order puts Img before Ps before Status, and comparing whole lists also rules out a
        // repeated request.
        Assert.Equal(new[] { PromoTestServer.PicturePath, PromoTestServer.LinkPath, PromoTestServer.SwitchPath }, seen.Select(s => s.PathAndQuery).Order(StringComparer.Ordinal));
        Assert.All(seen, s =>
        {
            Assert.Equal("GET", s.Method);
            Assert.False(s.HasBody);
            Assert.DoesNotContain("Cookie", s.Headers);
        });
        Assert.Equal(_server.BaseAddress + PromoTestServer.PicturePath, h.Find("LoadImage").Require<LoadImage>().WebUrl);
        Assert.Contains("https://play.google.com/store/apps/details?id=com.fennaroo.bakery", h.Log);
        Assert.Contains("true", h.Log);
    }

    [Fact]
    public void Offline_nothing_is_asked_for_and_the_pop_up_stays_off()
    {
        var h = Preview(offline: true);
        UntilOffered(h);
        h.Seconds(2);
        // The server is running and its address is set, so an empty queue shows that the offline
        // network sent nothing.
        Assert.Empty(_server.Seen);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // With no answers the fields stay null, yet the wait above still ends: being offline must
        // not keep the scene waiting.
        Assert.Null(GameManager.Instance.texture);
        Assert.Null(GameManager.Instance.link);
    }
}
