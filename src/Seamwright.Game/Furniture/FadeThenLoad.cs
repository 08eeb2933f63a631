using Seamwright.Engine;

namespace Seamwright.Game.Flow;

/// <summary>
/// The way out of a scene after a press: the screen fades towards opaque and, the fader's fade time later (real
/// time, as the fader's is), the loading screen brings the chosen scene. Timed from its behaviour's update rather
/// than in a sequence, so that a press in the middle of play allocates nothing. The fade holds the run's guard until
/// the load, so no other guarded press acts meanwhile; a second call all the same leads to the first press's scene.
/// </summary>
public struct FadeThenLoad
{
    private bool _leaving;
    private double _at;
    private int _scene;

    /// <summary>True between the press and the load.</summary>
    public readonly bool Leaving => _leaving;

    public void Begin(int scene, TimeState time)
    {
        var fader = ScreenFader.instance!;
        fader.FadingDirection = 1;
        fader.Runtime.Guard.HoldUntilLoad(fader.FadingSpeed + 1f);
        if (_leaving) return;
        _leaving = true;
        _scene = scene;
        _at = time.UnscaledTime + fader.FadingSpeed;
    }

    /// <summary>Asks for the scene once the fade has had its time; call it from the behaviour's update.</summary>
    public void Update(TimeState time, string fromScene)
    {
        if (!_leaving || time.UnscaledTime < _at - 1e-9) return;
        _leaving = false;
        LoadingScene.LoadScene(_scene, fromScene);
    }
}
