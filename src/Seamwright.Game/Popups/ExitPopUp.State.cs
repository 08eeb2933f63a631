using Seamwright.Engine.State;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>Whether the back key may open the exit pop-up: armed when the privacy page closes.</summary>
[CrossSceneState]
public sealed partial class ExitPopUp : GameBehaviour
{
    public static bool exitCheck = false;

}
