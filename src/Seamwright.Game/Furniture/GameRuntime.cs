using Seamwright.Engine;

namespace Seamwright.Game.Shared;

/// <summary>
/// The run the game's static operations (such as loading a scene through the loading screen) act on. The game's
/// cross-scene state is static too, so one run at a time: set when the scenes are registered.
/// </summary>
public static class GameRuntime
{
    private static Runtime? s_current;

    public static Runtime Current => s_current ?? throw new InvalidOperationException("the game's scenes were not registered with a run");

    internal static void Use(Runtime runtime) => s_current = runtime;
}
