using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The generic Next button: a sparkle, a fade towards opaque, then the numbered scene through the loading screen.</summary>
public sealed class GoToNextSceneScript : GameBehaviour
{
    public int sceneNumber;
    public ParticleEffect? hit;
    public bool ad_chk;

    // the fade is timed here rather than in a sequence, so that a press in the middle of play allocates nothing
    private bool _leaving;
    private double _leaveAt;

    /// <summary>Binds the button's press; the layout calls it as it builds the button.</summary>
    public void Bind(Button button) => button.OnClick.AddListener(GoToNextScene);

    public void GoToNextScene()
    {
        hit?.Play();
        var fader = ScreenFader.instance!;
        fader.FadingDirection = 1;
        if (ad_chk) LoadingScene.showVideoAd = true;
        // the wait is real time, as the fader's is; a second press during it leads to the same load, which comes
        // first from the first press
        if (_leaving) return;
        _leaving = true;
        _leaveAt = Time.UnscaledTime + fader.FadingSpeed;
    }

    protected override void Update()
    {
        if (!_leaving || Time.UnscaledTime < _leaveAt - 1e-9) return;
        _leaving = false;
        LoadingScene.LoadScene(sceneNumber, ActiveSceneName);
    }
}
