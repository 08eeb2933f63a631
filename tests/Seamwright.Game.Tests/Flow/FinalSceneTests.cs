/*
 * Lets the final scene play for three seconds, checks its win and effect sounds, and leaves by the
 * home button through the loading screen.
 */
using Seamwright.Game.Flow;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

public class FinalSceneTests
{
    [Fact]
    public void It_celebrates_and_its_home_button_leads_to_the_menu()
    {
        var h = Run().Load("8.FinalScene").Seconds(3);
        Assert.Contains("levelWin", h.Audio.Played);
        Assert.True(h.Audio.Played.Count(c => c == "hitPSEffect") >= 2);

        h.Click("HomeButton").Frames(1);
        Assert.Equal(Loading, h.SceneName);
    }
}
