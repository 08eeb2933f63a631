/*
 * Checks that TypedTexts appends keys with the same result as plain string concatenation while
 * handing back strings it already holds. Each test makes its own instance, so one test's kept
 * texts can't satisfy another.
 */
using Seamwright.Game.Register;

namespace Seamwright.Game.Tests.Register;

public class TypedTextsTests
{
    [Fact]
    public void Prepared_texts_come_back_as_the_same_strings_without_allocating()
    {
        var typed = new TypedTexts();
        string end = typed.Prepare("", "12+7");
        Assert.Equal("12+7", end);

        // Prepare runs before the count starts, so the four appends must find 1, 12, 12+ and 12+7
        // already held; one new string would make the difference non-zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string t = typed.Append("", "1");
        t = typed.Append(t, "2");
        t = typed.Append(t, '+');
        t = typed.Append(t, "7");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(end, t);
    }

    [Theory]
    [InlineData("3+", "4", "3+4")]
    [InlineData("", "+", "+")]
    // not a key of the calculator, or more than one character: still appended, not kept
    [InlineData("5", "=", "5=")]
    [InlineData("5", "12", "512")]
    public void Any_text_and_key_append_as_strings_do(string text, string key, string expected)
    {
        var typed = new TypedTexts();
        Assert.Equal(expected, typed.Append(text, key));
        // Asked twice, as the second call may take the path of a kept text.
        Assert.Equal(expected, typed.Append(text, key));
    }

    [Fact]
    public void A_text_typed_once_is_kept_but_a_very_long_one_is_not()
    {
        var typed = new TypedTexts();
        string once = typed.Append("8", '8');
        Assert.Same(once, typed.Append("8", '8'));

        string longText = new('9', 40);
        string a = typed.Append(longText, '1'), b = typed.Append(longText, '1');
        Assert.Equal(longText + "1", a);
        Assert.NotSame(a, b);
    }
}
