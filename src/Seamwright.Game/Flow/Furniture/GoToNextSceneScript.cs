using System.Collections;
using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The generic Next button: a sparkle, a fade towards opaque, then the numbered scene through the loading screen.</summary>
public sealed class GoToNextSceneScript : GameBehaviour
{
    public int sceneNumber;
    public ParticleEffect? hit;
    public bool ad_chk;

    protected override void Start() => Owner.Require<Button>().OnClick.AddListener(GoToNextScene);

    public void GoToNextScene()
    {
        hit?.Play();
        StartCoroutine(NextScene());
    }

    private IEnumerator NextScene()
    {
        var fader = ScreenFader.instance!;
        fader.FadingDirection = 1;
        if (ad_chk) LoadingScene.showVideoAd = true;
        yield return new WaitForSecondsRealtime(fader.FadingSpeed);
        LoadingScene.LoadScene(sceneNumber, ActiveSceneName);
    }
}
