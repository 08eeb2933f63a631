using Seamwright.Engine.State;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>The kind of garment being made: 0 shirt, 1 skirt, 2 tie.</summary>
[CrossSceneState]
public sealed partial class ItemSelectionScene : GameBehaviour
{
    public static int selectedItemNumber = 0;

}
