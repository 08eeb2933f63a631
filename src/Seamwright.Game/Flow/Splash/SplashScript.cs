using System.Collections;
using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The splash: the studio logo comes alive, and 2.5 s later the main menu loads by its place in the list of scenes.</summary>
public sealed class SplashScript : GameBehaviour
{
    public SceneObject companyLogo = null!;

    protected override void Start()
    {
        companyLogo.Require<Animator>().Enabled = true;
        // the main menu's art is readied on other threads while the logo plays
        Runtime.ReadyAhead(SceneTable.BuildIndexOf(SceneTable.MainMenu));
        StartCoroutine(GoToMainScene());
    }

    private IEnumerator GoToMainScene()
    {
        yield return Wait.Seconds(2.5f);
        Runtime.Scenes.LoadAsync(SceneTable.BuildIndexOf(SceneTable.MainMenu));
    }
}
