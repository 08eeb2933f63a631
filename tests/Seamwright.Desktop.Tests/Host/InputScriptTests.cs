/*
 * Feeds short scripts to InputScript.Parse and checks the events that come out, their order and
 * the message when a line is refused. Two tests go further and hand the parsed script to a test
 * Runtime: Feed queues what is due at the given time, then RunFrame is called frame by frame to
 * see how the input state changes. Feed has to come before the first RunFrame, since the
 * assertions after that frame look for its events.
 */
using System.Numerics;
using Seamwright.Desktop.Host;
using Seamwright.Engine;
using Seamwright.Engine.Input;

namespace Seamwright.Desktop.Tests.Host;

public class InputScriptTests
{
    /// <summary>
    /// Eight event lines give nine events, because "key" stands for a down and an up. The comment
    /// line and the trailing comment after the press give none. Events 3 and 4 are the tap, 5 and 6
    /// the separate keydown and keyup, so the world press is event 7.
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
    /// The number is the line to be blamed, counted from 1 with comment lines included: in "#
    /// fine\n1 key shift" it is 2. In the second row both lines are well formed alone, but 0.4
    /// comes after 0.5, so times may not run backwards.
    /// </summary>
    [Theory]
    [InlineData("0.5 press 960", 1)]
    [InlineData("0.5 press 960 540\n0.4 release", 2)]
    [InlineData("soon press 1 2", 1)]
    [InlineData("1 jump", 1)]
    [InlineData("# fine\n1 key shift", 2)]
    [InlineData("1 pad z", 1)]
    [InlineData("1 pad stick 0.5", 1)]
    [InlineData("1 pad stick 2 0", 1)]
    [InlineData("1 paddown stick", 1)]
    [InlineData("1 release now", 1)]
    [InlineData("1", 1)]
    public void A_malformed_line_is_named(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Contains($"s.txt:{line}:", e.Message);
    }

    [Theory]
    [InlineData("key tab", InputEventKind.KeyDown, (int)Key.Tab, true)]
    [InlineData("key space", InputEventKind.KeyDown, (int)Key.Space, true)]
    [InlineData("key enter", InputEventKind.KeyDown, (int)Key.Enter, true)]
    [InlineData("key f11", InputEventKind.KeyDown, (int)Key.F11, true)]
    [InlineData("keydown tab", InputEventKind.KeyDown, (int)Key.Tab, false)]
    [InlineData("keyup space", InputEventKind.KeyUp, (int)Key.Space, false)]
    [InlineData("pad a", InputEventKind.PadDown, (int)PadButton.A, true)]
    [InlineData("pad back", InputEventKind.PadDown, (int)PadButton.Back, true)]
    [InlineData("paddown rb", InputEventKind.PadDown, (int)PadButton.RB, false)]
    [InlineData("padup lb", InputEventKind.PadUp, (int)PadButton.LB, false)]
    public void Play_keys_and_pad_buttons_are_read_as_taps_or_single_edges(string line, InputEventKind kind, int code, bool tap)
    {
        var events = InputScript.Parse("1.5 " + line).Events;
        Assert.Equal(tap ? 2 : 1, events.Count);
        Assert.Equal((kind, code), (events[0].Event.Kind, events[0].Event.Code));
        // A tap's second event must be the matching up edge with the same code, and both carry the
        // line's time of 1.5.
        if (tap) Assert.Equal((kind == InputEventKind.KeyDown ? InputEventKind.KeyUp : InputEventKind.PadUp, code), (events[1].Event.Kind, events[1].Event.Code));
        Assert.All(events, e => Assert.Equal(1.5, e.Time));
    }

    [Fact]
    public void A_tapped_key_is_down_for_one_frame_and_the_stick_stays_where_it_was_put()
    {
        var s = InputScript.Parse("0 key space\n0 pad stick 0.5 -1.0");
        var rt = Runtime.CreateForTests();
        s.Feed(rt.Input, 0);
        rt.RunFrame(1 / 60f);
        // Down and up are both due at 0, yet the first frame still sees the press and the second
        // no longer holds the key. A stick has no such release, so its value must outlast the
        // frames.
        Assert.True(rt.Input.KeyPressed(Key.Space));
        rt.RunFrame(1 / 60f);
        Assert.False(rt.Input.KeyHeld(Key.Space));
        Assert.Equal(new Vector2(0.5f, -1f), rt.Input.Stick);
        rt.RunFrame(1 / 60f);
        Assert.Equal(new Vector2(0.5f, -1f), rt.Input.Stick);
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
        rt.RunFrame(1 / 60f);
        Assert.True(rt.Input.PointerUp);
        // The press at 5 s is still waiting, so the script may not call itself finished.
        Assert.False(s.Finished);
    }
}
