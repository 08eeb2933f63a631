namespace Seamwright.Engine;

/// <summary>
/// The one guard of a run that buttons, cards and tools share: a press that starts a move, a walk, a tween chain or a
/// load acts once, and no other guarded press acts until that has finished. A child's double tap on Play therefore
/// calls one customer, and a second card tapped during the fade is ignored.
/// </summary>
/// <remarks>
/// <para>What a guarded press starts is found without the scenes saying so: every tween made while the press acts
/// joins the guard, and so do the tweens made in the callbacks of a joined tween, so a chain (a page shrinks, then the
/// customer walks in) holds the guard until its last step is over. Only moves hold it (position, size, turn): colours
/// and fills are looks, though their callbacks still go on with the chain. Endless tweens (a hint hand, a pulse), paused
/// ones and moves on game time while the game clock stands (a pop-up set the time scale to 0) never hold it, so the
/// pop-up's own buttons still act. A load that waits for a fade first holds it through <see cref="HoldUntilLoad"/>; a scene load asked
/// for holds it too, and the next scene starts with the guard free.</para>
/// <para>Buttons are guarded unless <see cref="Button.Guarded"/> is off (keys that only type); a scene's world press
/// goes through <see cref="TryBegin"/> and <see cref="End"/>.</para>
/// </remarks>
public sealed class ActionGuard
{
    private readonly Runtime _runtime;
    private int _acting;
    private double _loadHeldUntil = double.NegativeInfinity;

    internal ActionGuard(Runtime runtime) => _runtime = runtime;

    /// <summary>True while a guarded press's work runs: a guarded press now does nothing.</summary>
    public bool Busy => LoadComing || _runtime.Tweens.AnyGuarding();

    /// <summary>True from a press that leads to a scene load (at once, or after a fade) until the load is applied.</summary>
    public bool LoadComing => _runtime.Time.UnscaledTime < _loadHeldUntil || _runtime.Scenes.PendingLoad != null;

    /// <summary>True while a guarded press (or a callback of its work) is acting: tweens made now join the guard.</summary>
    public bool Acting => _acting > 0;

    /// <summary>
    /// Starts a guarded act when the guard is free: returns false, and starts nothing, while it is busy. Every true
    /// return must be matched by <see cref="End"/>.
    /// </summary>
    public bool TryBegin()
    {
        if (Busy) return false;
        _acting++;
        return true;
    }

    /// <summary>Goes on acting for work already guarded (a callback of a joined tween).</summary>
    public void Continue() => _acting++;

    /// <summary>Ends the act begun by <see cref="TryBegin"/> or <see cref="Continue"/>.</summary>
    public void End()
    {
        if (_acting > 0) _acting--;
    }

    /// <summary>
    /// Keeps the guard busy until the next scene load is applied (a fade that ends in a load), or at most
    /// <paramref name="seconds"/> of real time, so that a load that never comes cannot leave every press refused.
    /// </summary>
    public void HoldUntilLoad(float seconds) => _loadHeldUntil = _runtime.Time.UnscaledTime + seconds;

    internal void SceneLoaded()
    {
        _loadHeldUntil = double.NegativeInfinity;
        _acting = 0;
    }
}
