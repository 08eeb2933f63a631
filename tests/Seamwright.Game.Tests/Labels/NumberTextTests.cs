using System.Globalization;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Labels;

public class NumberTextTests
{
    // the measuring labels count up in float steps: every value they can show, and the awkward halves, read as the
    // plain format writes them
    [Fact]
    public void One_decimal_reads_exactly_as_the_format_writes_it()
    {
        var values = new List<float> { 0f, 0.05f, 0.25f, 0.35f, 0.45f, 1.25f, 5.55f, 9.95f, 99.95f, 999.9f, 999.96f, 1234.5f, -0.04f, -3.25f, float.NaN };
        foreach (float step in new[] { 0.1f, 0.4f })
            for (float v = 0; v < 40; v += step) values.Add(v);
        for (int i = 0; i < 20000; i++) values.Add(i * 0.05f);
        foreach (float v in values)
            Assert.Equal(v.ToString("0.0", CultureInfo.InvariantCulture), NumberText.OneDecimal(v));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(19)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(-5)]
    public void A_labelled_number_reads_as_the_prefix_and_the_number(int value)
    {
        Assert.Equal("Total = " + value.ToString(CultureInfo.InvariantCulture), NumberText.Labelled("Total = ", value));
        Assert.Equal("Sum " + value.ToString(CultureInfo.InvariantCulture), NumberText.Labelled("Sum ", value));
    }
}
