using Seamwright.Engine.State;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>Level selection's statics: the selected level and its number of customers. The scene does nothing when it starts.</summary>
[CrossSceneState]
public sealed class SelectionScene : GameBehaviour
{
    public static int numberOfCharacterApears = -1;
    public static int selectedLevelNumber = -1;

}
