using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The generic Next button: a sparkle, a fade towards opaque, then the numbered scene through the loading screen.</summary>
public sealed class GoToNextSceneScript : GameBehaviour
{
    public int sceneNumber;
    public ParticleEffect? hit;
    public bool ad_chk;

    private FadeThenLoad _exit;

    /// <summary>Binds the button's press; the layout calls it as it builds the button.</summary>
    public void Bind(Button button) => button.OnClick.AddListener(GoToNextScene);

    public void GoToNextScene()
    {
        hit?.Play();
        if (ad_chk) LoadingScene.showVideoAd = true;
        _exit.Begin(sceneNumber, Time);
    }

    protected override void Update() => _exit.Update(Time, ActiveSceneName);
}
