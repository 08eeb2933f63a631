using Seamwright.Engine;
using Seamwright.Engine.State;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The music object of the main menu, kept alive across scene loads until the next main-menu visit replaces it.</summary>
[CrossSceneState]
public sealed partial class MainScene : GameBehaviour
{
    public static SceneObject? BackgroundMusiuc;

}
