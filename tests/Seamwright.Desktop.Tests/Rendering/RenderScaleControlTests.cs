using Seamwright.Desktop.Rendering;

namespace Seamwright.Desktop.Tests.Rendering;

public class RenderScaleControlTests
{
    // feeds seconds of frames of one length, by default of a world that fills twelve windows (every step pays); returns
    // the scale after each second
    private static List<float> Run(RenderScaleControl control, params (int Seconds, double Ms)[] spans) => Run(control, 12.0, spans);

    private static List<float> Run(RenderScaleControl control, double worldFill, params (int Seconds, double Ms)[] spans)
    {
        var scales = new List<float>();
        foreach (var (seconds, ms) in spans)
        {
            for (int s = 0; s < seconds; s++)
            {
                double spent = 0;
                float scale = control.Scale;
                while (spent < 1000.0)
                {
                    scale = control.Note(ms, worldFill);
                    spent += Math.Max(ms, RenderScaleControl.BudgetMs);
                }
                scales.Add(scale);
            }
        }
        return scales;
    }

    [Fact]
    public void A_second_over_budget_draws_the_world_smaller_down_to_the_floor_and_room_brings_it_back()
    {
        var control = new RenderScaleControl();
        var scales = Run(control, (5, 25.0), (4, 8.0));
        Assert.Equal([0.9f, 0.8f, RaylibRenderer.MinRenderScale, RaylibRenderer.MinRenderScale, RaylibRenderer.MinRenderScale], scales[..5]);
        Assert.Equal([0.8f, 0.9f, 1f, 1f], scales[5..]);
    }

    [Fact]
    public void A_few_slow_frames_or_frames_near_the_budget_change_nothing()
    {
        var control = new RenderScaleControl();
        // a load's long frames inside a second of fast ones
        for (int i = 0; i < 3; i++) control.Note(80, 12.0);
        Assert.Equal([1f, 1f], Run(control, (2, 10.0)));

        // at 0.9, frames just under the budget are no room to step up into
        Run(control, (1, 30.0));
        Assert.Equal([0.9f, 0.9f], Run(control, (2, 15.0)));
    }

    [Fact]
    public void A_world_drawn_smaller_only_where_the_pixels_saved_pay_for_the_stretch()
    {
        // 2.2 windows at 0.6 of the pixels save 0.88 of a window, less than the stretch's two
        Assert.Equal([1f, 1f], Run(new RenderScaleControl(), 2.2, (2, 30.0)));
        // 6 windows pay for 0.8 (2.16) but not for 0.9 (1.14): the step goes straight to 0.8, then the floor
        Assert.Equal([0.8f, RaylibRenderer.MinRenderScale], Run(new RenderScaleControl(), 6.0, (2, 30.0)));
        // drawn smaller, a scene whose world fills little goes back to full size even while slow
        var slowed = new RenderScaleControl();
        Run(slowed, 8.0, (3, 30.0));
        Assert.Equal(RaylibRenderer.MinRenderScale, slowed.Scale);
        Assert.Equal([1f], Run(slowed, 1.5, (1, 30.0)));
    }
}
