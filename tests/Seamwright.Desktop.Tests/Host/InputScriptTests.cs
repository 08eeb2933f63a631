/*
 * Checks that input scripts are parsed and played back, one timed event to a line. Parse turns
 * text into ordered events or throws a FormatException naming the file and line; Feed then hands
 * the events that are due to the runtime's input, which RunFrame turns into pointer state.
 */
using System.Numerics;
using Seamwright.Desktop.Host;
using Seamwright.Engine;
using Seamwright.Engine.Input;

namespace Seamwright.Desktop.Tests.Host;

public class InputScriptTests
{
    /// <summary>
    /// Eight event lines give nine events, since "key escape" stands for a BackDown and a BackUp.
    /// Equal times are allowed, and text after # is ignored.
    /// </summary>
    private const string Sample = """
        # a tap, a drag and the back key
        0.50 press 960 540        # down
        0.60 move 1000 540
        0.70 release
        1.00 key escape
        1.00 keydown escape
        2.00 keyup escape
        3.00 pressw 1.25 -0.40
        3.10 movew 2.00 -0.40
        """;

    [Fact]
    public void Every_event_kind_is_read_in_order()
    {
        var s = InputScript.Parse(Sample);
        var kinds = s.Events.Select(e => e.Event.Kind).ToArray();
        Assert.Equal(new[]
        {
            InputEventKind.Press, InputEventKind.Move, InputEventKind.Release,
            InputEventKind.BackDown, InputEventKind.BackUp, InputEventKind.BackDown, InputEventKind.BackUp,
            InputEventKind.Press, InputEventKind.Move,
        }, kinds);
        Assert.Equal(new Vector2(960, 540), s.Events[0].Event.Position);
        Assert.True(s.Events[7].Event.World);
        Assert.Equal(new Vector2(1.25f, -0.4f), s.Events[7].Event.Position);
    }

    /// <summary>
    /// Comment lines count towards the line number, and a time earlier than the one before it is an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("0.5 press 960", 1)]
    [InlineData("0.5 press 960 540\n0.4 release", 2)]
    [InlineData("soon press 1 2", 1)]
    [InlineData("1 jump", 1)]
    [InlineData("# fine\n1 key enter", 2)]
    [InlineData("1 release now", 1)]
    [InlineData("1", 1)]
    public void A_malformed_line_is_named(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Contains($"s.txt:{line}:", e.Message);
    }

    [Fact]
    public void A_press_and_release_due_in_one_frame_still_give_a_press_then_a_release()
    {
        var s = InputScript.Parse("0 press 10 10\n0 release\n5 press 20 20");
        var rt = Runtime.CreateForTests();
        s.Feed(rt.Input, rt.Time.Time);
        rt.RunFrame(1 / 60f);
        Assert.True(rt.Input.PointerDown);
        Assert.False(rt.Input.PointerUp);
        // Nothing is fed again, so the release seen here was held back from the first frame.
        rt.RunFrame(1 / 60f);
        Assert.True(rt.Input.PointerUp);
        // The press due at 5 seconds is still waiting.
        Assert.False(s.Finished);
    }
}
