using Seamwright.Engine.State;
using Seamwright.Game.Flow;

namespace Seamwright.Game.Orders;

/// <summary>The current customer's place in the level and the demand every later scene of the customer reads.</summary>
[CrossSceneState]
public sealed partial class TailorShopDemandScene : TouchDragScene
{
    public static List<int> arrayOfCharacterNumberUsed = new();
    public static int currentCharacterNumber = 0;
    public static int userDemandShirtType = 0;
    public static int userDemandSkirtType = 0;
    public static int userDemandSkirtTexture = 0;
    public static int userDemandTieTexture = 0;
    public static int selectedSkirtTexture = 0;
    public static int selectedTieTexture = 0;

}
