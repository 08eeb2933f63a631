using Seamwright.Desktop.Host;
using Seamwright.Engine;
using Seamwright.Game;

namespace Seamwright.Desktop.Tests.Host;

public class StartUpWarmUpTests
{
    // generic types and methods, abstract members and methods without a body are in all three: none of them may stop it
    [Fact]
    public void The_game_s_own_code_compiles_ahead_without_failing_on_what_cannot_be_compiled_ahead()
    {
        int compiled = StartUpWarmUp.Code([typeof(GameHost).Assembly, typeof(Runtime).Assembly, typeof(GameSetup).Assembly]);
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
        // shared between threads, as at start-up, the same methods are counted
        Assert.Equal(compiled, StartUpWarmUp.Code([typeof(GameHost).Assembly, typeof(Runtime).Assembly, typeof(GameSetup).Assembly], threads: 4));
    }

    // the packages are precompiled: there the game's code is only looked up, so start-up leaves it alone; the shared
    // framework the tests run on is precompiled too, and a test build of the game is not
    [Fact]
    public void Precompiled_assemblies_are_passed_over_and_plain_builds_are_compiled()
    {
        Assert.True(StartUpWarmUp.IsPrecompiled(typeof(object).Assembly));
        Assert.True(StartUpWarmUp.IsPrecompiled(typeof(Enumerable).Assembly));
        Assert.False(StartUpWarmUp.IsPrecompiled(typeof(GameHost).Assembly));
        Assert.Equal(0, StartUpWarmUp.Code([typeof(object).Assembly, typeof(Enumerable).Assembly], threads: 2));
    }
}
