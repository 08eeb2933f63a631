using Seamwright.Engine.State;
using Seamwright.Game.Flow;

namespace Seamwright.Game.Register;

/// <summary>Customers paid for in the current level.</summary>
[CrossSceneState]
public sealed partial class CashRegisterScene : TouchDragScene
{
    public static int numberOfCustomerServed = 0;

}
