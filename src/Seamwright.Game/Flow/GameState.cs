namespace Seamwright.Game.Flow;

/// <summary>Puts every cross-scene static and single instance back to its start value, as at the start of the app.</summary>
public static class GameState
{
    /// <summary>Done by the one registry that knows them all (<see cref="GameSetup.State"/>), from the values they started with.</summary>
    public static void Reset() => GameSetup.State.Reset();
}
