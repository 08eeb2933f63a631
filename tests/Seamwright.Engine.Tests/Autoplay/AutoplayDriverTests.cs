/*
 * Checks how an AutoplayDriver runs scripted players against a test runtime: clearing held input
 * when it takes over, giving way to an interrupt, and restarting a stalled player. Each test
 * builds its runtime and driver through Run, steps them with Frames, and reads the outcome from
 * the runtime's input state and from the list the coroutines write to. The list keeps order, so it
 * shows who ran before whom.
 */
using System.Collections;
using System.Numerics;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Engine.Tests.Autoplay;

public class AutoplayDriverTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Players are registered by setUp before the scene load is asked for, so the driver already
    /// knows them when S starts.
    /// </summary>
    private static (Runtime Runtime, AutoplayDriver Driver, List<string> Did) Run(Action<AutoplayDriver, List<string>> setUp)
    {
        var runtime = Runtime.CreateForTests();
        runtime.Resize(1920, 1080);
        runtime.Scenes.Register("S", 0, _ => { });
        var driver = new AutoplayDriver(runtime);
        var did = new List<string>();
        setUp(driver, did);
        runtime.Scenes.LoadAsync("S");
        return (runtime, driver, did);
    }

    private static void Frames(Runtime runtime, AutoplayDriver driver, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The driver goes first so that the input it sends is waiting when the frame runs.
            driver.BeforeFrame();
            runtime.RunFrame(Step);
        }
    }

    // a scene's player that holds the pointer down and then waits for good, noting each start
    private static IEnumerator HoldForever(AutoplayContext ctx, List<string> did)
    {
        did.Add("start");
        ctx.Runtime.Input.Press(new Vector2(100, 100));
        while (true) yield return null;
    }

    [Fact]
    public void Taking_over_lets_go_of_what_a_script_or_storm_held()
    {
        var (runtime, driver, _) = Run((d, did) => d.Register("S", _ => Idle()));
        runtime.Input.Press(new Vector2(5, 5));
        runtime.Input.Enqueue(new Input.InputEvent(Input.InputEventKind.BackDown));
        // This frame runs without the driver, so both holds exist before its first BeforeFrame.
        runtime.RunFrame(Step);
        Assert.True(runtime.Input.PointerHeld && runtime.Input.BackHeld);
        Frames(runtime, driver, 2);
        Assert.False(runtime.Input.PointerHeld);
        Assert.False(runtime.Input.BackHeld);
    }

    [Fact]
    public void What_comes_up_over_a_scene_is_dealt_with_first_then_the_scene_is_played_again_from_the_top()
    {
        bool up = false;
        var (runtime, driver, did) = Run((d, did) =>
        {
            d.Register("S", ctx => HoldForever(ctx, did));
            d.RegisterInterrupt(_ => up ? Close() : null);
            IEnumerator Close()
            {
                did.Add("close");
                // Cleared once the coroutine is advanced, so the interrupt gives null from then on
                // and the scene's player can come back.
                up = false;
                yield return null;
            }
        });
        Frames(runtime, driver, 5);
        Assert.True(runtime.Input.PointerHeld);
        up = true;
        Frames(runtime, driver, 5);
        // the scene's player let go for the pop-up, then started again (and holds again)
        Assert.Equal(new[] { "start", "close", "start" }, did);
        Assert.True(runtime.Input.PointerHeld);
        Assert.Equal(1, driver.Restarts);
    }

    [Fact]
    public void A_player_that_stalls_starts_again_from_the_top_after_its_time_letting_go_first()
    {
        var (runtime, driver, did) = Run((d, did) => d.Register("S", ctx => HoldForever(ctx, did)));
        driver.StallSeconds = 1;
        // 50 frames are about 0.83 s, short of the 1 s limit; the 30 after them reach 1.33 s,
        // enough for one restart but not a second.
        Frames(runtime, driver, 50);
        Assert.Equal(new[] { "start" }, did);
        // a release lands between the two starts: the second press is a new press
        bool released = false;
        for (int i = 0; i < 30; i++)
        {
            Frames(runtime, driver, 1);
            released |= runtime.Input.PointerUp;
        }
        Assert.Equal(new[] { "start", "start" }, did);
        Assert.True(released);
    }

    private static IEnumerator Idle()
    {
        while (true) yield return null;
    }
}
