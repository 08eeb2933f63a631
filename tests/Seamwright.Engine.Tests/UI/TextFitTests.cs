using Seamwright.Engine.Rendering;

namespace Seamwright.Engine.Tests.UI;

/// <summary>A label's text is broken into lines before it is drawn smaller, and paired labels share one size.</summary>
public class TextFitTests
{
    // measured as the null renderer does: half the size per character
    private static readonly IRenderer Measure = new NullRenderer();

    [Theory]
    [InlineData("Erlauben", 300, 90, 56, "Erlauben", 56)]
    [InlineData("Nicht erlauben", 226, 91, 56, "Nicht\nerlauben", 45.5)]
    [InlineData("Ne pas autoriser", 226, 91, 56, "Ne pas\nautoriser", 45.5)]
    [InlineData("Zustimmungserklärung", 226, 91, 56, "Zustimmungserklärung", 22.6)]
    [InlineData("one two\nthree four five", 200, 200, 40, "one two\nthree four\nfive", 40)]
    public void Text_wraps_into_its_rectangle_before_it_shrinks(string text, float width, float height, float size, string shown, float fitted)
    {
        var (drawn, at) = new TextFit().Fit(Measure, text, width, height, size);
        Assert.Equal(shown, drawn);
        Assert.InRange(at, fitted - 0.6f, fitted + 0.01f);
        var lines = drawn.Split('\n');
        Assert.True(lines.Length * at <= height + 0.01f, $"{lines.Length} lines at {at} overflow {height}");
        Assert.All(lines, l => Assert.True(Measure.MeasureText(l, at) <= width + 0.01f, $"\"{l}\" at {at} overflows {width}"));
        Assert.True(at >= ScreenDraw.FitSize(Measure, text, width, height, size), "wrapping made the text smaller than shrinking alone");
    }

    [Fact]
    public void Labels_of_one_group_are_drawn_at_the_smallest_size_any_of_them_needs()
    {
        var group = new TextSizeGroup();
        object allow = new(), deny = new();
        Assert.Equal(56f, group.Share(allow, 56f));
        Assert.Equal(45f, group.Share(deny, 45f));
        Assert.Equal(45f, group.Share(allow, 56f));
        // a label whose text now fits larger lets the group grow again
        Assert.Equal(56f, group.Share(deny, 56f));
    }
}
