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
        StartCoroutine(ReadyMainMenuAhead());
        StartCoroutine(GoToMainScene());
    }

    // The main menu's art is readied on other threads while the logo plays, once the splash's own is in: asked for at
    // once, the menu's larger pictures would go to the workers first and the splash's would wait behind them.
    private IEnumerator ReadyMainMenuAhead()
    {
        do yield return null;
        while (Runtime.ArtPending);
        Runtime.ReadyAhead(SceneTable.BuildIndexOf(SceneTable.MainMenu));
    }

    private IEnumerator GoToMainScene()
    {
        yield return Wait.Seconds(2.5f);
        Runtime.Scenes.LoadAsync(SceneTable.BuildIndexOf(SceneTable.MainMenu));
    }
}
