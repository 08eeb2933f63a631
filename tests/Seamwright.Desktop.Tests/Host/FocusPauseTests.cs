using Seamwright.Desktop.Host;
using Seamwright.Engine.Testing;

namespace Seamwright.Desktop.Tests.Host;

public class FocusPauseTests
{
    [Fact]
    public void Focus_and_the_pop_up_each_hold_the_game_still_and_neither_one_ending_lifts_the_other()
    {
        var h = new GameHarness();
        var time = h.Runtime.Time;
        var muted = new List<bool>();
        var pause = new FocusPause(time, muted.Add);
        bool Runs()
        {
            double before = time.Time;
            h.Frames(6);
            return time.Time > before;
        }

        // (window focused, minimised, the pop-up's time scale, game time runs)
        var steps = new (bool Focused, bool Minimized, float PopUpScale, bool Runs)[]
        {
            (true, false, 1, true),
            (false, false, 1, false),   // switched away
            (false, false, 0, false),   // the pop-up came up meanwhile...
            (false, false, 1, false),   // ...and closed: still away
            (true, false, 1, true),     // back
            (true, false, 0, false),    // the pop-up holds the game
            (false, false, 0, false),
            (true, false, 0, false),    // focus back: the pop-up still holds it
            (true, false, 1, true),     // the pop-up closes
            (true, true, 1, false),     // minimised
            (true, false, 1, true),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            var (focused, minimized, scale, runs) = steps[i];
            time.TimeScale = scale;
            pause.Update(focused, minimized);
            Assert.True(runs == Runs(), $"step {i}: game time should {(runs ? "" : "not ")}run");
            Assert.Equal(!focused || minimized, pause.Away);
        }
        // the sound mutes once as the window goes away and comes back once as it returns
        Assert.Equal(new[] { true, false, true, false, true, false }, muted);
        // the pop-up's own scale is left as it set it
        Assert.Equal(1f, time.TimeScale);
    }
}
