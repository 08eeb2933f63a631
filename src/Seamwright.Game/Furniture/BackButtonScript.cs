using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The back key (escape) loads the named scene at once, without the loading screen or the fader.</summary>
public sealed class BackButtonScript : GameBehaviour
{
    public string goToSceneName = "";

    protected override void Update()
    {
        if (Runtime.Input.BackDown) Runtime.Scenes.LoadNow(goToSceneName);
    }
}
