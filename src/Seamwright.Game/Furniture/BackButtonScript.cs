using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The back key (escape) loads the named scene at once, without the loading screen or the fader; once a press has chosen
/// where to go next (a level, a card whose fade is running) it does nothing, so one scene load follows one choice.
/// </summary>
public sealed class BackButtonScript : GameBehaviour
{
    public string goToSceneName = "";

    protected override void Update()
    {
        if (Runtime.Input.BackDown && !Runtime.Guard.LoadComing) Runtime.Scenes.LoadNow(goToSceneName);
    }
}
