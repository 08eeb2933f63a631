using Seamwright.Engine;

namespace Seamwright.Desktop.Host;

/// <summary>
/// While the window is away (focus lost or minimised) game time is held still and the sound muted; both come back
/// with the focus. The hold is the host's own (<see cref="TimeState.HeldByHost"/>), so a pop-up that closes meanwhile
/// does not end it, nor does the focus coming back end a pop-up's pause.
/// </summary>
internal sealed class FocusPause(TimeState time, Action<bool> mute)
{
    /// <summary>True while the game is paused for the window being away.</summary>
    public bool Away { get; private set; }

    /// <summary>Called each frame with what the window reports.</summary>
    public void Update(bool focused, bool minimized)
    {
        bool away = !focused || minimized;
        if (away == Away) return;
        Away = away;
        time.HeldByHost = away;
        mute(away);
    }
}
