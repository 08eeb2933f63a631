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
        ExitPopUp.exitCheck = true;
        Owner.SetActive(false);
        Prefs.SetInt("PrivacyCheck", 1);
    }
}
