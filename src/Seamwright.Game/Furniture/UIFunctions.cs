using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>Button handlers shared by many scenes: menu, levels, shop, and the sound toggle.</summary>
public sealed class UIFunctions : GameBehaviour
{
    public void GoToMainSceneButton() => LoadingScene.LoadScene(SceneTable.MainMenu, ActiveSceneName);

    public void GoToSelectionSceneButton() => LoadingScene.LoadScene(SceneTable.LevelSelection, ActiveSceneName);

    public void GoToShoppingSceneButton() => LoadingScene.LoadScene(SceneTable.Demand, ActiveSceneName);

    /// <summary><paramref name="x"/> is the marker that shows sound is off; its visibility alone decides.</summary>
    public void SoundOnOffButton(SceneObject x)
    {
        if (x.ActiveSelf)
        {
            Runtime.Services.Audio.MasterVolume = 1;
            x.SetActive(false);
        }
        else
        {
            Runtime.Services.Audio.MasterVolume = 0;
            x.SetActive(true);
        }
    }

    public void StartGamePlayScene() { }

    public void pauseGameButton() { }

    public void resumeGameButton() { }
}
