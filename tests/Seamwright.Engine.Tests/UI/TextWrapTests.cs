using Seamwright.Engine;
using Seamwright.Engine.Rendering;

namespace Seamwright.Engine.Tests.UI;

public class TextWrapTests
{
    // every character half the font size wide; a text of several lines is as wide as its widest
    private sealed class Measure : IRenderer
    {
        public int DrawCalls => 0;
        public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null) { }
        public void BeginFrame(Color clearColor) { }
        public void DrawSprite(in SpriteDraw draw) { }
        public void DrawText(in TextDraw draw) { }
        public void DrawRect(RectF rect, Color color) { }
        public void EndFrame() { }
        public float MeasureText(string text, float fontSize) => text.Split('\n').Max(l => l.Length) * fontSize * 0.5f;
    }

    [Theory]
    // fits as it is
    [InlineData("Privacy", 400, 100, 50, "Privacy")]
    // too wide, and the box has room for two lines at a larger size than one shrunk line
    [InlineData("Reset the progress", 300, 120, 50, "Reset the\nprogress")]
    // three lines where two would still be too wide
    [InlineData("Tap to pick up it all", 200, 150, 40, "Tap to\npick up it\nall")]
    // a box one line tall: shrinking on one line draws it larger than two lines would
    [InlineData("Reset the progress", 300, 50, 50, "Reset the progress")]
    // the given break stays, the long given line is broken again
    [InlineData("Gentle play: no clock at all\nno one lost", 300, 150, 40, "Gentle play: no\nclock at all\nno one lost")]
    // one word cannot be broken
    [InlineData("Datenschutzerklärung", 200, 150, 50, "Datenschutzerklärung")]
    public void A_text_too_wide_takes_more_lines_where_they_draw_it_larger(string text, float width, float height, float size, string expected)
    {
        var r = new Measure();
        var (wrapped, _) = new TextFit().Fit(r, text, width, height, size);
        Assert.Equal(expected, wrapped);
        Assert.True(ScreenDraw.FitSize(r, wrapped, width, height, size) >= ScreenDraw.FitSize(r, text, width, height, size));
    }

    [Fact]
    public void A_text_is_broken_once_until_the_text_or_its_box_changes()
    {
        var r = new Measure();
        var fit = new TextFit();
        var first = fit.Fit(r, "Reset the progress", 300, 120, 50).Shown;
        Assert.Equal("Reset the\nprogress", first);
        Assert.Same(first, fit.Fit(r, "Reset the progress", 300, 120, 50).Shown);
        Assert.Equal("Reset the progress", fit.Fit(r, "Reset the progress", 600, 120, 50).Shown);
        Assert.Equal("Credits and\nthanks", fit.Fit(r, "Credits and thanks", 300, 120, 50).Shown);
    }
}
