using Seamwright.Engine.State;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// Counts the time played today in game time, so that pauses (a pop-up's time scale of 0) and a window the host holds
/// still are not counted. Kept in the store now and then and whenever its scene ends, so a restart goes on counting.
/// </summary>
[CrossSceneState(Inspected = false)]
public sealed class PlayClock : GameBehaviour
{
    public static PlayClock? instance;

    // the store is written whole on every change: a count a second would be a file a second
    private const float SaveEvery = 30f;

    private int _stored;
    private float _pending;
    private bool _started;

    /// <summary>Seconds played today, this scene's included.</summary>
    public double Played => _stored + _pending;

    /// <summary>True when the grown-ups' playing time is used up.</summary>
    public bool TimeUp => PlaySettings.TimeUp(Prefs, Runtime.Services.Now(), Played);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        _stored = PlaySettings.SecondsToday(Prefs, Runtime.Services.Now());
        _started = true;
    }

    protected override void Update()
    {
        _pending += Time.DeltaTime;
        if (_pending >= SaveEvery) Save();
    }

    // the instance stays until the next scene's clock wakes, as the sound player's does: a scene readied aside is
    // taken over only while the statics its build read are unchanged
    protected override void OnDestroy()
    {
        if (_started) Save();
    }

    /// <summary>Starts from the store's count, dropping what was counted since the last save: the shop was closed meanwhile.</summary>
    public void Restart()
    {
        _pending = 0;
        _stored = PlaySettings.SecondsToday(Prefs, Runtime.Services.Now());
    }

    /// <summary>Writes the count to the store.</summary>
    public void Save()
    {
        int whole = (int)_pending;
        _pending -= whole;
        _stored = PlaySettings.SecondsToday(Prefs, Runtime.Services.Now()) + whole;
        if (whole > 0) Prefs.SetInt(PlaySettings.PlaySecondsKey, _stored);
    }
}
