/*
 * Checks the promotion downloads: the picture is decoded on another thread at its display size,
 * and the server's text is made fit for the log. Both tests get their harness from
 * ShowImageTests.Preview, which plays the server, and read the results from the shared GameManager
 * instance. The server address is static as well, so it is cleared after each case.
 */
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Tests.Promo;

public sealed class LoadImageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so no address set by
    /// one case reaches the next.
    /// </summary>
    public void Dispose() => PromoServer.BaseAddress = null;

    /// <summary>
    /// The rows show a height limit that follows the screen: 630 at 1080, 315 at 540 and 1260 at
    /// 2160. A 4096 by 2304 picture keeps its shape and becomes 1120 by 630, while 800 by 450
    /// already fits and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, 1920, 1080, 630, 630)]
    [InlineData(4096, 2304, 1920, 1080, 1120, 630)]
    [InlineData(800, 450, 1920, 1080, 800, 450)]
    [InlineData(4096, 4096, 960, 540, 315, 315)]
    [InlineData(2240, 1260, 3840, 2160, 2240, 1260)]
    public void The_picture_is_decoded_off_the_game_thread_at_the_size_it_is_shown_and_enters_the_frame_after_its_answer(
        int width, int height, int screenWidth, int screenHeight, int shownWidth, int shownHeight)
    {
        var h = ShowImageTests.Preview(pictureWidth: width, pictureHeight: height, screenWidth: screenWidth, screenHeight: screenHeight);
        // The instance outlives a single case, so an old texture is cleared or the null check
        // after loading would mean nothing.
        GameManager.Instance.texture = null;

        // the answer is in as the scene starts; the decode runs meanwhile and enters with the next frame
        h.Load(PromoPreviewScene.SceneName);
        Assert.Null(GameManager.Instance.texture);
        h.Frames(1);
        var texture = GameManager.Instance.texture;
        Assert.NotNull(texture);
        Assert.Equal((shownWidth, shownHeight), (texture.Width, texture.Height));
        Assert.NotEqual(Environment.CurrentManagedThreadId, ((PngHeaderDecoder)h.Services.ImageDecoder).LastThread);
    }

    [Theory]
    [InlineData("https://example.org/app", "true", "https://example.org/app", "true")] // plain text is logged as it came
    [InlineData("https://example.org/a\nExit Button Pressed", "true\r\nLAST SCENE WAS 1.MainScene",
        "https://example.org/a\\nExit Button Pressed", "true\\r\\nLAST SCENE WAS 1.MainScene")]
    [InlineData("https://example.org/\u0007\u001b[2J\u2028x", "tr\tue", "https://example.org/\\u0007\\u001b[2J\\u2028x", "tr\\tue")]
    public void What_the_server_says_goes_into_the_log_on_one_line_with_its_control_characters_escaped(string link, string status, string linkLine, string statusLine)
    {
        var h = ShowImageTests.Preview(status: status, link: link).Load(SceneTable.NameOf(SceneTable.MainMenu)!);
        h.Until(() => h.Find("LoadImage").Require<LoadImage>().Finished, 5f, "the menu's downloads");
        Assert.Contains(linkLine, h.Log);
        Assert.Contains(statusLine, h.Log);
        // char.IsControl does not cover the Unicode line and paragraph separators U+2028 and
        // U+2029, so they are tested by name.
        Assert.All(h.Log, line => Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
        // what the game uses is the text itself
        Assert.Equal(link, GameManager.Instance.link);
    }
}
