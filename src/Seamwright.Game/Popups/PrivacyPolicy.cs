using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The privacy page, on its own object: closing it records the acknowledgement and arms the exit pop-up.</summary>
public sealed class PrivacyPolicy : GameBehaviour
{
    public List<SceneObject> arrayOfButtonsToHide = new();

    public void OnEnablePolicy()
    {
        foreach (var o in arrayOfButtonsToHide) o.SetActive(false);
        ExitPopUp.exitCheck = false;
        Owner.SetActive(true);
    }

    public void OnDisablePolicy()
    {
        foreach (var o in arrayOfButtonsToHide) o.SetActive(true);
        Owner.SetActive(false);
        Acknowledge(Prefs);
    }

    /// <summary>The policy has been read: the notice is answered and the exit pop-up armed.</summary>
    public static void Acknowledge(Engine.Services.IPreferenceStore prefs)
    {
        ExitPopUp.exitCheck = true;
        prefs.SetInt("PrivacyCheck", 1);
    }
}
